"""The drag, hold, gesture and choice families of the gallery, one module each, on the
frame and helpers of gallery.py; build() yields what they make, in gallery order."""
from . import gesture_games, hold_games, plane_games, target_games


def build():
    for family in (plane_games, target_games, hold_games, gesture_games):
        yield from family.build()
