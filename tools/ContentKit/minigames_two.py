"""The second family of gallery games: chat phones and the phone games, the crosshair games and the
scan-and-reveal games. make_minigames.py calls build() with itself, so the levels use its helpers
and land in its gallery record.
"""
import os

import math

import mg_camera
import mg_crosshair
import phones
from make_kit import asset, write


def records():
    sounds = {
        "Message": ("bubbles", 0.8, 1.0),
        "PhotoPick": ("tap", 0.8, 1.2),
        "Shutter": ("tap", 1.0, 0.6),
        "RecordStart": ("coin", 0.7, 1.4),
        "GhostBurned": ("puff", 0.9, 0.8),
        "GhostSucked": ("whoosh", 0.8, 1.5),
    }
    loops = {"Flame": ("whoosh", 0.7, 0.55), "Vacuum": ("whoosh", 0.5, 0.4)}
    for name, (wav, volume, pitch) in {**sounds, **loops}.items():
        fields = {"AudioClip": [asset("Sounds/" + wav)], "Volume": volume, "Pitch": pitch}
        if name in loops:
            fields["IsLoop"] = True
        write("Data/Sounds/%s.json" % name, {"type": "SoundData", "fields": fields})


def sprites(mg):
    folder = os.path.join(mg.CONTENT, "Sprites", "MiniGames")
    os.makedirs(folder, exist_ok=True)

    def reticle(x, y, s=128):
        u, v = (x + 0.5) / s - 0.5, (y + 0.5) / s - 0.5
        r = math.hypot(u, v)
        ring = max(0.0, min(1.0, (0.035 - abs(r - 0.36)) * s))
        cross = (abs(u) < 0.018 and 0.12 < abs(v) < 0.46) or (abs(v) < 0.018 and 0.12 < abs(u) < 0.46)
        dot = r < 0.03
        a = 1.0 if cross or dot else ring
        return 255, 255, 255, 255 * a

    mg.frameforge.png(os.path.join(folder, "Reticle.png"), 128, 128, reticle, alpha=True)


def build(mg):
    phones.build(mg, mg.CONTENT)
    sprites(mg)
    records()
    mg_camera.build(mg)
    mg_crosshair.build(mg)
