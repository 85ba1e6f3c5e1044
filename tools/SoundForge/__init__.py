"""Synthesises the sound effects and music loops."""
