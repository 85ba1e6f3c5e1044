"""The second family of gallery games: chat phones and the phone games, the crosshair games and the
scan-and-reveal games. make_minigames.py calls build() with itself, so the levels use its helpers
and land in its gallery record.
"""
import os

import mg_camera
import phones
from make_kit import asset, write


def records():
    sounds = {
        "Message": ("bubbles", 0.8, 1.0),
        "PhotoPick": ("tap", 0.8, 1.2),
        "Shutter": ("tap", 1.0, 0.6),
        "RecordStart": ("coin", 0.7, 1.4),
    }
    for name, (wav, volume, pitch) in sounds.items():
        write("Data/Sounds/%s.json" % name, {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/" + wav)], "Volume": volume, "Pitch": pitch}})


def build(mg):
    phones.build(mg, mg.CONTENT)
    records()
    mg_camera.build(mg)
