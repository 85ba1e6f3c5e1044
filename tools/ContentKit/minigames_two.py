"""The second family of gallery games: chat phones and the phone games, the crosshair games and the
scan-and-reveal games. build() yields their documents and set-ups; make_minigames.py lists the
set-ups in its gallery record.
"""
import math

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import mg_camera, mg_crosshair, mg_scan, phones
from .nodes import asset


def records():
    sounds = {
        "Message": ("bubbles", 0.8, 1.0),
        "PhotoPick": ("tap", 0.8, 1.2),
        "Shutter": ("tap", 1.0, 0.6),
        "RecordStart": ("coin", 0.7, 1.4),
        "GhostBurned": ("puff", 0.9, 0.8),
        "GhostSucked": ("whoosh", 0.8, 1.5),
        "ScanLock": ("tap", 0.8, 1.0),
        "ScanDone": ("success", 0.6, 1.3),
        "Footprint": ("coin", 0.6, 0.8),
    }
    loops = {"Flame": ("whoosh", 0.7, 0.55), "Vacuum": ("whoosh", 0.5, 0.4)}
    for name, (wav, volume, pitch) in {**sounds, **loops}.items():
        fields = {"AudioClip": [asset("Sounds/" + wav)], "Volume": volume, "Pitch": pitch}
        if name in loops:
            fields["IsLoop"] = True
        yield Json("Data/Sounds/%s.json" % name, {"type": "SoundData", "fields": fields})


def sprites():

    def reticle(x, y, s=128):
        u, v = (x + 0.5) / s - 0.5, (y + 0.5) / s - 0.5
        r = math.hypot(u, v)
        ring = max(0.0, min(1.0, (0.035 - abs(r - 0.36)) * s))
        cross = (abs(u) < 0.018 and 0.12 < abs(v) < 0.46) or (abs(v) < 0.018 and 0.12 < abs(u) < 0.46)
        dot = r < 0.03
        a = 1.0 if cross or dot else ring
        return 255, 255, 255, 255 * a

    yield frameforge.png("Sprites/MiniGames/Reticle.png", 128, 128, reticle, alpha=True)

    def check(x, y, s=128):
        u, v = (x + 0.5) / s, (y + 0.5) / s

        def near(ax, ay, bx, by):
            dx, dy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
            return math.hypot(u - (ax + t * dx), v - (ay + t * dy))

        d = min(near(0.18, 0.52, 0.42, 0.76), near(0.42, 0.76, 0.84, 0.26))
        a = max(0.0, min(1.0, (0.075 - d) * s))
        return 76, 196, 106, 255 * a

    yield frameforge.png("Sprites/MiniGames/Check.png", 128, 128, check, alpha=True)

    def footprint(x, y, w=64, h=128):
        # A shoe print, toes up: the sole, a gap, the heel; tread lines across the sole.
        u, v = (x + 0.5) / w, (y + 0.5) / h
        sole = ((u - 0.5) / 0.36) ** 2 + ((v - 0.32) / 0.28) ** 2 <= 1
        heel = ((u - 0.5) / 0.3) ** 2 + ((v - 0.8) / 0.15) ** 2 <= 1
        tread = sole and int(v * 40) % 4 == 0
        if (sole and not tread) or heel:
            return 255, 255, 255, 255
        return 0, 0, 0, 0

    yield frameforge.png("Sprites/MiniGames/Footprint.png", 64, 128, footprint, alpha=True)


def build():
    yield from phones.build()
    yield from sprites()
    yield from records()
    yield from mg_camera.build()
    yield from mg_crosshair.build()
    yield from mg_scan.build()
