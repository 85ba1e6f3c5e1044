#!/usr/bin/env python3
"""What each window picture must show. Usage:

    picture_check.py NAME SHOT            one-line verdict; exit 1 when SHOT is not what NAME shows
    picture_check.py --write NAME SHOT    keeps SHOT, shrunk, as NAME's reference (.ci/reference/NAME.png)

The held screen previews are compared with their reference: both are shrunk to cells of CELL x CELL
pixels (averaged, which smooths the software renderer's edge differences), and a cell differs when one
of its channels is off by more than CELL_TOLERANCE; more than AREA_TOLERANCE of the picture differing
fails, with the box the differences lie in. Some names also compare regions with another shot of the
same run (the one beside SHOT): the character after a skin change must differ from the one before
where her clothes are. A picture without rules must not be unreadable or one flat colour.
Refresh the references after a deliberate change with `bash .ci/refresh_pictures.sh`."""
import os
import struct
import sys
import zlib

from png_check import decode

CELL = 10
CELL_TOLERANCE = 40
AREA_TOLERANCE = 0.015
REFERENCE_DIR = os.path.join(os.path.dirname(os.path.abspath(__file__)), "reference")

# The held previews whose picture is the same on every run (see refresh_pictures.sh).
REFERENCED = [
    "ScreenSpeech", "ScreenChoice", "ScreenSettings", "ScreenSuccess", "ScreenFail", "ScreenSkinOffer",
    "ScreenSkinMarket", "ScreenSkinBefore", "ScreenSkinAfter", "ScreenReview",
]

# NAME: (other shot in the same folder, box in 540 x 960 window pixels, least share of cells that differ).
MUST_DIFFER = {
    # Her top and skirt or trousers, between the shoulders and the knees.
    "ScreenSkinAfter": ("ScreenSkinBefore.png", (150, 250, 400, 700), 0.25),
}


def shrink(width, height, bpp, rows):
    """The picture in cells of CELL x CELL pixels: rows of (r, g, b) averages."""
    cols, lines = width // CELL, height // CELL
    out = []
    for cy in range(lines):
        sums = [[0, 0, 0] for _ in range(cols)]
        for y in range(cy * CELL, cy * CELL + CELL):
            row = rows[y]
            for cx in range(cols):
                acc = sums[cx]
                for x in range(cx * CELL, cx * CELL + CELL):
                    i = x * bpp
                    if bpp >= 3:
                        acc[0] += row[i]
                        acc[1] += row[i + 1]
                        acc[2] += row[i + 2]
                    else:
                        acc[0] += row[i]
                        acc[1] += row[i]
                        acc[2] += row[i]
        n = CELL * CELL
        out.append([(a[0] // n, a[1] // n, a[2] // n) for a in sums])
    return out


def write_png(path, cells):
    height, width = len(cells), len(cells[0])
    raw = b"".join(b"\x00" + bytes(c for px in line for c in px) for line in cells)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    tmp = path + ".tmp"
    with open(tmp, "wb") as f:
        f.write(data)
    os.replace(tmp, path)


def read_cells(path):
    width, height, bpp, rows = decode(path)
    return width, height, [[tuple(row[x * bpp:x * bpp + 3]) for x in range(width)] for row in rows]


def differing(a, b, box=None):
    """Cells of a and b (same size) that differ, and the cells looked at."""
    cx0, cy0, cx1, cy1 = (0, 0, len(a[0]), len(a)) if box is None else (box[0] // CELL, box[1] // CELL, box[2] // CELL, box[3] // CELL)
    found = []
    for y in range(cy0, cy1):
        for x in range(cx0, cx1):
            if max(abs(p - q) for p, q in zip(a[y][x], b[y][x])) > CELL_TOLERANCE:
                found.append((x, y))
    return found, (cx1 - cx0) * (cy1 - cy0)


def check_reference(name, cells):
    path = os.path.join(REFERENCE_DIR, name + ".png")
    if not os.path.exists(path):
        return f"no reference {os.path.relpath(path)} (make it with: bash .ci/refresh_pictures.sh)"
    _, _, reference = read_cells(path)
    if (len(reference[0]), len(reference)) != (len(cells[0]), len(cells)):
        return f"its size ({len(cells[0]) * CELL}x{len(cells) * CELL}) is not the reference's ({len(reference[0]) * CELL}x{len(reference) * CELL})"
    found, total = differing(cells, reference)
    share = len(found) / total
    if share > AREA_TOLERANCE:
        xs, ys = [x for x, _ in found], [y for _, y in found]
        box = (min(xs) * CELL, min(ys) * CELL, (max(xs) + 1) * CELL, (max(ys) + 1) * CELL)
        return f"{share:.1%} of the picture differs from its reference (most allowed {AREA_TOLERANCE:.1%}), within pixels {box}"
    return None


def check_differs(name, shot, cells):
    other_name, box, least = MUST_DIFFER[name]
    other = os.path.join(os.path.dirname(os.path.abspath(shot)), other_name)
    if not os.path.exists(other):
        return f"{other_name} is missing beside it, to compare with"
    width, height, bpp, rows = decode(other)
    other_cells = shrink(width, height, bpp, rows)
    if (len(other_cells[0]), len(other_cells)) != (len(cells[0]), len(cells)):
        return f"{other_name} has another size"
    found, total = differing(cells, other_cells, box)
    if len(found) / total < least:
        return f"only {len(found) / total:.0%} of pixels {box} differ from {other_name} (at least {least:.0%} must)"
    return None


def main(argv):
    write = len(argv) == 4 and argv[1] == "--write"
    if write:
        argv = argv[1:]
    if len(argv) != 3:
        print(__doc__.splitlines()[0])
        print("usage: picture_check.py [--write] NAME SHOT")
        return 2
    name, shot = argv[1], argv[2]
    try:
        width, height, bpp, rows = decode(shot)
    except (OSError, ValueError, struct.error, zlib.error) as e:
        print(f"{shot}: unreadable PNG: {e}")
        return 1
    first = rows[0][:bpp]
    if all(row == first * width for row in rows):
        print(f"{shot}: {width}x{height}, one flat colour {first.hex()}")
        return 1
    cells = shrink(width, height, bpp, rows)
    if write:
        if name not in REFERENCED:
            print(f"{name} has no reference to keep (the referenced pictures: {', '.join(REFERENCED)})")
            return 2
        os.makedirs(REFERENCE_DIR, exist_ok=True)
        write_png(os.path.join(REFERENCE_DIR, name + ".png"), cells)
        print(f"{name}: reference kept from {shot}")
        return 0
    rules = []
    if name in REFERENCED:
        rules.append(("as its reference", lambda: check_reference(name, cells)))
    if name in MUST_DIFFER:
        rules.append((f"unlike {MUST_DIFFER[name][0]}", lambda: check_differs(name, shot, cells)))
    for what, rule in rules:
        problem = rule()
        if problem is not None:
            print(f"{shot}: not what {name} shows: {problem}")
            return 1
    shown = "; ".join(what for what, _ in rules) if rules else "not one flat colour"
    print(f"{shot}: {width}x{height}, {name}: {shown}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
