"""Draws the flipbooks, the wisp, the ghost photos and the Quib server's creatives."""
