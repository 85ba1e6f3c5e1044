#!/usr/bin/env python3
"""Checks the UI gallery's screenshot after the window run clicked "Tap me" and the "Music" toggle
once each: the "Clicked!" badge shows (green text under the button) and the toggle's green
checkmark is gone. Pixel boxes are in the 540 x 960 window (half the 1080 x 1920 reference)."""
import sys

from png_check import decode

GREEN = (0x8F, 0xC8, 0x3D)
BADGE = (20, 438, 130, 462)   # "Clicked!" at reference (150, 1020)
CHECK = (292, 392, 308, 408)  # the checkmark at reference (600, 1120)


def green_pixels(rows, bpp, box):
    x0, y0, x1, y1 = box
    count = 0
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1):
            r, g, b = row[x * bpp:x * bpp + 3]
            if abs(r - GREEN[0]) < 40 and abs(g - GREEN[1]) < 40 and abs(b - GREEN[2]) < 40:
                count += 1
    return count


def main():
    width, height, bpp, rows = decode(sys.argv[1])
    if (width, height) != (540, 960) or bpp < 3:
        print(f"unexpected screenshot {width}x{height} with {bpp} channels")
        return 1
    badge, check = green_pixels(rows, bpp, BADGE), green_pixels(rows, bpp, CHECK)
    problems = []
    if badge < 20:
        problems.append(f"the button's badge is not shown ({badge} green pixels)")
    if check > 10:
        problems.append(f"the toggle is still on ({check} green pixels in its box)")
    print("; ".join(problems) if problems else f"button and toggle both took the clicks ({badge} badge pixels, toggle off)")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
