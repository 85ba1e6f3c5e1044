"""The drag, hold, gesture and choice families of the gallery, one module each; make_minigames.py
calls build() with itself as `mg`, so their levels share its frame and helpers."""
import plane_games
import target_games
import hold_games
import gesture_games


def build(mg):
    for family in (plane_games, target_games, hold_games, gesture_games):
        family.build(mg)
