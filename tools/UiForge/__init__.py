"""Draws the screens' sprites."""
