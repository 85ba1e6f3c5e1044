#!/usr/bin/env python3
"""Draws the game's own flipbook videos into content/Videos as numbered PNG frames.

Only the standard library: pixels are computed here and packed with zlib. Deterministic.

usage: python3 tools/FrameForge/frameforge.py [content-folder]
"""
import math
import os
import struct
import sys
import zlib


def png(path, width, height, pixel, alpha=False):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows += bytes(max(0, min(255, int(c))) for c in pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6 if alpha else 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(rows), 9)))
        f.write(chunk(b"IEND", b""))


def haunted_monitor(folder, frames=16, width=96, height=72):
    """A security-camera picture of a dark corridor with a pale figure drifting across, and scan lines."""
    os.makedirs(folder, exist_ok=True)
    for f in range(frames):
        t = f / frames
        gx = 18 + t * 60
        gy = 34 + math.sin(t * 2 * math.pi) * 3

        def pixel(x, y, f=f, gx=gx, gy=gy):
            # Corridor: floor and walls converge to a vanishing point.
            vx, vy = width / 2, height * 0.42
            dx, dy = abs(x - vx) / (width / 2), (y - vy) / (height - vy) if y > vy else 0
            base = 28 + 40 * max(dx, dy)
            # The figure: a soft bright oval.
            d = ((x - gx) / 7) ** 2 + ((y - gy) / 13) ** 2
            glow = 150 * math.exp(-d * 1.5)
            scan = 0.78 if (y + f) % 3 == 0 else 1.0
            noise = ((x * 73 + y * 151 + f * 29) % 17) - 8
            v = (base + glow + noise) * scan
            return v * 0.75, v, v * 0.8

        png(os.path.join(folder, f"frame{f:02}.png"), width, height, pixel)
    print(f"{folder}: {frames} frames")


def wisp(path, size=64):
    """A pale wisp with a dark eye pair: the ghost marker sprite."""
    def pixel(x, y):
        cx, cy = size / 2, size / 2
        d = math.hypot((x - cx) / (size * 0.32), (y - cy) / (size * 0.42))
        body = max(0.0, 1 - d)
        eye = any(math.hypot(x - ex, y - size * 0.42) < size * 0.06 for ex in (size * 0.4, size * 0.6))
        v = 0 if eye and body > 0.3 else 60 + 195 * body
        return v * 0.85, v * 0.95, v, 255 * min(1.0, body * 2.5)
    png(path, size, size, pixel, alpha=True)
    print(f"{path}: {size}x{size}")


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "content")
    haunted_monitor(os.path.join(content, "Videos", "HauntedMonitor"))
    os.makedirs(os.path.join(content, "Textures"), exist_ok=True)
    wisp(os.path.join(content, "Textures", "Wisp.png"))


if __name__ == "__main__":
    main()
