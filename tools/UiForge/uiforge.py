"""Draws the screens' sprites (buttons, bubbles, icons, stage dots, episode cards and backdrops)
for content/Sprites/Screens.

Only the standard library: every shape is a signed distance field sampled per pixel with a soft
edge, packed with zlib. Deterministic. One palette for every screen (PALETTE below).

build() returns the pictures; tools/build-content writes them.
"""
import math

from ContentBuild.documents import Picture

PALETTE = {
    "night": (20, 20, 31),
    "dusk": (38, 36, 61),
    "plum": (74, 50, 92),
    "parchment": (244, 238, 220),
    "ink": (30, 26, 36),
    "ember": (232, 176, 74),
    "ember_dark": (170, 118, 40),
    "teal": (127, 214, 201),
    "rose": (122, 46, 58),
    "green": (95, 179, 107),
    "red": (200, 70, 79),
    "violet": (126, 92, 200),
    "lavender": (190, 170, 238),
    "coral": (226, 116, 122),
    "mist": (140, 136, 168),
    "white": (255, 255, 255),
    "stone": (128, 122, 116),
}


def clamp8(v):
    return max(0, min(255, int(round(v))))


# --- signed distances (negative inside), in pixels -------------------------------------------

def sd_round_rect(x, y, cx, cy, hw, hh, r):
    qx = abs(x - cx) - hw + r
    qy = abs(y - cy) - hh + r
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def sd_circle(x, y, cx, cy, r):
    return math.hypot(x - cx, y - cy) - r


def sd_segment(x, y, ax, ay, bx, by, r):
    px, py = x - ax, y - ay
    dx, dy = bx - ax, by - ay
    h = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * h, py - dy * h) - r


def sd_polygon(x, y, points):
    d = float("inf")
    inside = False
    n = len(points)
    for i in range(n):
        ax, ay = points[i]
        bx, by = points[(i + 1) % n]
        d = min(d, sd_segment(x, y, ax, ay, bx, by, 0.0))
        if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
            inside = not inside
    return -d if inside else d


def cover(d):
    """Coverage of a pixel by a shape at signed distance d (one-pixel soft edge)."""
    return max(0.0, min(1.0, 0.5 - d))


class Canvas:
    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = [(0.0, 0.0, 0.0, 0.0)] * (width * height)

    def paint(self, sdf, color, alpha=1.0, box=None):
        """Lays colour over every pixel the shape covers (straight alpha, 'over'); box (x0, y0, x1, y1)
        limits the pixels looked at to a rectangle known to hold the whole shape."""
        r, g, b = color
        w = self.width
        x0, y0, x1, y1 = box or (0, 0, w, self.height)
        for y in range(max(0, y0), min(self.height, y1)):
            for x in range(max(0, x0), min(w, x1)):
                a = cover(sdf(x + 0.5, y + 0.5)) * alpha
                if a <= 0.0:
                    continue
                pr, pg, pb, pa = self.pixels[y * w + x]
                pa /= 255.0
                out = a + pa * (1 - a)
                if out <= 0:
                    continue
                self.pixels[y * w + x] = (
                    (r * a + pr * pa * (1 - a)) / out,
                    (g * a + pg * pa * (1 - a)) / out,
                    (b * a + pb * pa * (1 - a)) / out,
                    out * 255.0,
                )

    def fill(self, shade):
        """shade(x, y) -> (r, g, b): an opaque backdrop."""
        w = self.width
        for y in range(self.height):
            for x in range(w):
                r, g, b = shade(x, y)
                self.pixels[y * w + x] = (r, g, b, 255.0)

    def picture(self, path):
        """The canvas as a picture document (straight alpha, each channel rounded to 8 bits)."""
        w = self.width
        rows = [bytes(clamp8(v) for p in self.pixels[y * w:(y + 1) * w] for v in p) for y in range(self.height)]
        return Picture(path, w, self.height, rows, alpha=True)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


# --- shapes ---------------------------------------------------------------------------------

def rounded_panel(folder, name, size, radius, fill, border=None, border_width=0):
    c = Canvas(size, size)
    half = size / 2
    if border is not None:
        c.paint(lambda x, y: sd_round_rect(x, y, half, half, half - 1, half - 1, radius), PALETTE[border])
        inner = radius - border_width
        c.paint(lambda x, y: sd_round_rect(x, y, half, half, half - 1 - border_width, half - 1 - border_width, inner), PALETTE[fill])
    else:
        c.paint(lambda x, y: sd_round_rect(x, y, half, half, half - 1, half - 1, radius), PALETTE[fill])
    return c.picture(folder + "/" + name + ".png")


def bubble(folder, name, left):
    """A parchment speech bubble whose tail points down to the speaker's side (in the corner slice)."""
    w, h = 256, 192
    c = Canvas(w, h)
    body_h = 150
    tail_x = 44 if left else w - 44
    tip_x = 20 if left else w - 20
    tail = [(tail_x - 18, body_h - 8), (tail_x + 18, body_h - 8), (tip_x, h - 4)]
    ink = PALETTE["ink"]
    # A thin dark outline under the parchment keeps the bubble readable on light scenes.
    c.paint(lambda x, y: min(sd_round_rect(x, y, w / 2, body_h / 2, w / 2 - 2, body_h / 2 - 2, 36), sd_polygon(x, y, tail) - 0.0), ink, 0.55)
    shrunk = [(tail_x - 14, body_h - 10), (tail_x + 14, body_h - 10), (tip_x + (4 if left else -4), h - 10)]
    c.paint(lambda x, y: min(sd_round_rect(x, y, w / 2, body_h / 2, w / 2 - 5, body_h / 2 - 5, 33), sd_polygon(x, y, shrunk)), PALETTE["parchment"])
    return c.picture(folder + "/" + name + ".png")


def icon(folder, name, sdf, color="white", size=128):
    c = Canvas(size, size)
    c.paint(sdf, PALETTE[color])
    return c.picture(folder + "/" + name + ".png")


def house_icon(x, y):
    roof = sd_polygon(x, y, [(64, 18), (112, 60), (16, 60)])
    body = sd_round_rect(x, y, 64, 84, 34, 30, 4)
    door = sd_round_rect(x, y, 64, 98, 10, 16, 3)
    return max(min(roof, body), -door)


def skip_icon(x, y):
    a = sd_polygon(x, y, [(22, 30), (66, 64), (22, 98)])
    b = sd_polygon(x, y, [(62, 30), (106, 64), (62, 98)])
    return min(a, b) - 3


def gear_icon(x, y):
    r = math.hypot(x - 64, y - 64)
    ang = math.atan2(y - 64, x - 64)
    teeth = 44 + 10 * max(0.0, math.cos(ang * 8)) ** 0.35
    outer = r - teeth
    hole = 18 - r
    return max(outer, hole)


def arrow_icon(right):
    def sdf(x, y):
        if not right:
            x = 128 - x
        return min(sd_segment(x, y, 44, 24, 88, 64, 11), sd_segment(x, y, 88, 64, 44, 104, 11))
    return sdf


def lock_icon(x, y):
    body = sd_round_rect(x, y, 64, 82, 38, 30, 8)
    shackle = abs(sd_circle(x, y, 64, 50, 24)) - 8
    shackle = max(shackle, y - 56)
    hole = sd_circle(x, y, 64, 80, 7)
    return max(min(body, shackle), -hole)


def play_icon(x, y):
    return sd_polygon(x, y, [(40, 24), (104, 64), (40, 104)]) - 4


def check_icon(x, y):
    return min(sd_segment(x, y, 30, 66, 54, 90, 10), sd_segment(x, y, 54, 90, 98, 40, 10))


def cross_icon(x, y):
    return min(sd_segment(x, y, 36, 36, 92, 92, 10), sd_segment(x, y, 92, 36, 36, 92, 10))


def shirt_icon(x, y):
    """The skin market's mark: a shirt."""
    body = sd_polygon(x, y, [(40, 30), (52, 24), (76, 24), (88, 30), (112, 50), (98, 70), (88, 62), (88, 108), (40, 108), (40, 62), (30, 70), (16, 50)])
    collar = sd_circle(x, y, 64, 22, 13)
    return max(body - 2, -collar)


def coin(folder):
    c = Canvas(96, 96)
    c.paint(lambda x, y: sd_circle(x, y, 48, 48, 44), PALETTE["ember_dark"])
    c.paint(lambda x, y: sd_circle(x, y, 46, 46, 38), PALETTE["ember"])
    c.paint(lambda x, y: abs(sd_circle(x, y, 46, 46, 26)) - 4, PALETTE["ember_dark"], 0.6)
    return c.picture(folder + "/Coin.png")


def ad_badge(folder):
    """The rewarded-ad mark: a gold film box with a play triangle."""
    c = Canvas(96, 96)
    c.paint(lambda x, y: sd_round_rect(x, y, 48, 48, 42, 32, 10), PALETTE["ember"])
    c.paint(lambda x, y: sd_polygon(x, y, [(38, 30), (66, 48), (38, 66)]) - 2, PALETTE["ink"])
    return c.picture(folder + "/AdBadge.png")


def rock(folder):
    c = Canvas(96, 96)
    pts = [(14, 70), (22, 38), (44, 20), (70, 26), (86, 50), (80, 76), (48, 84)]
    c.paint(lambda x, y: sd_polygon(x, y, pts) - 2, PALETTE["stone"])
    c.paint(lambda x, y: sd_polygon(x, y, [(28, 44), (46, 28), (62, 34), (44, 50)]), PALETTE["mist"], 0.7)
    return c.picture(folder + "/Rock.png")


def dots(folder):
    size = 64
    c = Canvas(size, size)
    c.paint(lambda x, y: abs(sd_circle(x, y, 32, 32, 20)) - 4, PALETTE["mist"])
    out = [c.picture(folder + "/DotDefault.png")]

    c = Canvas(size, size)
    c.paint(lambda x, y: sd_circle(x, y, 32, 32, 30), PALETTE["teal"], 0.3)
    c.paint(lambda x, y: sd_circle(x, y, 32, 32, 22), PALETTE["teal"])
    c.paint(lambda x, y: sd_circle(x, y, 32, 32, 9), PALETTE["night"])
    out.append(c.picture(folder + "/DotCurrent.png"))

    for name, color, mark in (("DotCorrect", "green", check_icon), ("DotWrong", "red", cross_icon)):
        c = Canvas(size, size)
        c.paint(lambda x, y: sd_circle(x, y, 32, 32, 24), PALETTE[color])
        c.paint(lambda x, y: mark(x * 2, y * 2) / 2 + 1.5, PALETTE["white"])
        out.append(c.picture(folder + "/" + name + ".png"))
    return out


def sound_icon(x, y):
    """A speaker with two sound waves."""
    box = sd_round_rect(x, y, 34, 64, 12, 16, 3)
    cone = sd_polygon(x, y, [(40, 50), (66, 26), (66, 102), (40, 78)])
    waves = []
    for r in (26, 44):
        ring = abs(sd_circle(x, y, 66, 64, r)) - 5
        waves.append(max(ring, 72 - x, abs(y - 64) - r * 0.72))
    return min(box, cone, *waves)


def vibration_icon(x, y):
    """A phone between two pairs of shake marks."""
    body = abs(sd_round_rect(x, y, 64, 64, 22, 38, 8)) - 4
    screen = sd_round_rect(x, y, 64, 60, 12, 24, 2)
    marks = [sd_segment(x, y, sx, 44, sx, 84, 4) for sx in (22, 32, 96, 106)]
    return min(body, screen, *marks)


def shield_icon(x, y):
    """The privacy policy's mark: a shield with a tick."""
    outer = sd_polygon(x, y, [(64, 14), (106, 30), (100, 78), (64, 114), (28, 78), (22, 30)])
    tick = min(sd_segment(x, y, 44, 64, 58, 80, 7), sd_segment(x, y, 58, 80, 86, 48, 7))
    return max(outer - 2, -tick)


def document_icon(x, y):
    """The terms of service's mark: a page with lines."""
    page = sd_polygon(x, y, [(30, 14), (80, 14), (100, 34), (100, 114), (30, 114)])
    lines = min(sd_segment(x, y, 44, y0, 86, y0, 4) for y0 in (52, 70, 88))
    return max(page - 2, -lines)


def replay_icon(x, y):
    """Play again: an open circular arrow."""
    ang = math.degrees(math.atan2(y - 64, x - 64)) % 360
    ring = abs(sd_circle(x, y, 64, 64, 34)) - 8
    ring = ring if not (300 < ang < 360) else max(ring, 4.0)
    head = sd_polygon(x, y, [(92, 22), (104, 62), (66, 50)])
    return min(ring, head)


def rewind_icon(x, y):
    a = sd_polygon(x, y, [(66, 30), (22, 64), (66, 98)])
    b = sd_polygon(x, y, [(106, 30), (62, 64), (106, 98)])
    return min(a, b) - 3


def bulb_icon(x, y):
    """The hint's mark: a light bulb."""
    glass = sd_circle(x, y, 64, 52, 32)
    neck = sd_round_rect(x, y, 64, 86, 16, 10, 3)
    base = min(sd_round_rect(x, y, 64, 101, 15, 4, 2), sd_round_rect(x, y, 64, 111, 10, 4, 2))
    return min(glass, neck, base)


def ring(folder):
    """The countdown dial: a ring, drawn once in white (tinted and filled by the screen)."""
    size = 256
    c = Canvas(size, size)
    c.paint(lambda x, y: abs(sd_circle(x, y, 128, 128, 108)) - 16, PALETTE["white"])
    return c.picture(folder + "/Ring.png")


def gauge(folder):
    """The prize needle's dial: a half ring in five zones (x2, x3, x5, x3, x2) over 160 degrees.

    The needle's position v runs from 0 (left end) to 1 (right end); a zone's edges sit at
    v = 0.1, 0.35, 0.65 and 0.9, so the picture must match the multiplier table of the success panel.
    """
    w, h = 512, 288
    cx, cy = 256.0, 268.0
    c = Canvas(w, h)
    zones = ((0.0, 0.1, "plum"), (0.1, 0.35, "violet"), (0.35, 0.65, "ember"), (0.65, 0.9, "violet"), (0.9, 1.0, "plum"))

    def angle_of(v):
        return 170.0 - 160.0 * v

    def zone_sdf(lo, hi):
        a0, a1 = angle_of(hi), angle_of(lo)

        def sdf(x, y):
            ang = math.degrees(math.atan2(cy - y, x - cx))
            band = abs(math.hypot(x - cx, y - cy) - 190) - 52
            # Outside the zone's angles the distance grows with the arc length to the nearest edge.
            r = math.hypot(x - cx, y - cy)
            gap = max(a0 - ang, ang - a1, 0.0) * math.pi / 180.0 * r
            return max(band, gap - 0.5 if gap > 0 else -1e9) if gap > 0 else band
        return sdf

    c.paint(lambda x, y: max(abs(math.hypot(x - cx, y - cy) - 190) - 60, y - cy - 10, -1e9), PALETTE["ink"], 0.85)
    for lo, hi, colour in zones:
        c.paint(zone_sdf(lo, hi), PALETTE[colour])
    # Thin dark seams between the zones.
    for edge in (0.1, 0.35, 0.65, 0.9):
        a = math.radians(angle_of(edge))
        ax, ay = cx + math.cos(a) * 132, cy - math.sin(a) * 132
        bx, by = cx + math.cos(a) * 248, cy - math.sin(a) * 248
        c.paint(lambda x, y, ax=ax, ay=ay, bx=bx, by=by: sd_segment(x, y, ax, ay, bx, by, 2.5), PALETTE["ink"])
    return c.picture(folder + "/Gauge.png")


def needle(folder):
    """The gauge's needle, pointing up from its hub at the bottom centre of the picture."""
    w, h = 64, 256
    c = Canvas(w, h)
    c.paint(lambda x, y: sd_polygon(x, y, [(32, 8), (44, 220), (20, 220)]) - 1, PALETTE["ink"])
    c.paint(lambda x, y: sd_polygon(x, y, [(32, 16), (40, 218), (24, 218)]), PALETTE["parchment"])
    c.paint(lambda x, y: sd_circle(x, y, 32, 224, 26), PALETTE["ink"])
    c.paint(lambda x, y: sd_circle(x, y, 32, 224, 20), PALETTE["ember"])
    return c.picture(folder + "/Needle.png")


def ribbon(folder):
    """The level end banner: a ribbon with folded tails (the title is written over it)."""
    w, h = 512, 144
    c = Canvas(w, h)
    for side in (-1, 1):
        tail = [(256 + side * 200, 40), (256 + side * 252, 40), (256 + side * 226, 84), (256 + side * 252, 128), (256 + side * 200, 128)]
        c.paint(lambda x, y, tail=tail: sd_polygon(x, y, tail), PALETTE["ember_dark"])
    c.paint(lambda x, y: sd_round_rect(x, y, 256, 68, 214, 50, 10), PALETTE["ember"])
    c.paint(lambda x, y: abs(sd_round_rect(x, y, 256, 68, 202, 38, 6)) - 1.5, PALETTE["ember_dark"], 0.7)
    return c.picture(folder + "/Ribbon.png")


def stars(x, y, seed, density=0.0016):
    h = (x * 374761393 + y * 668265263 + seed * 982451653) & 0xFFFFFFFF
    h = (h ^ (h >> 13)) * 1274126177 & 0xFFFFFFFF
    return ((h & 0xFFFF) / 65535.0) < density


def card_hollow_house(folder):
    """Episode 1: the empty house on the hill under a full moon."""
    w, h = 384, 480
    c = Canvas(w, h)
    sky_top, sky_low = (24, 28, 58), (70, 66, 110)
    c.fill(lambda x, y: (255, 255, 255) if stars(x, y, 1) and y < 260 else mix(sky_top, sky_low, y / h))
    c.paint(lambda x, y: sd_circle(x, y, 270, 120, 70), PALETTE["parchment"], 0.18)
    c.paint(lambda x, y: sd_circle(x, y, 270, 120, 46), PALETTE["parchment"])
    c.paint(lambda x, y: (360 + 30 * math.sin(x / 70.0)) - y, (30, 30, 48))
    house = [(110, 250), (190, 180), (270, 250), (270, 372), (110, 372)]
    c.paint(lambda x, y: sd_polygon(x, y, house), (18, 17, 28))
    c.paint(lambda x, y: sd_round_rect(x, y, 234, 206, 10, 28, 2), (18, 17, 28))
    for wx, wy in ((150, 290), (230, 290)):
        c.paint(lambda x, y, wx=wx, wy=wy: sd_round_rect(x, y, wx, wy, 16, 20, 3), PALETTE["ember"])
    c.paint(lambda x, y: sd_round_rect(x, y, 190, 346, 16, 26, 3), PALETTE["ember_dark"])
    c.paint(lambda x, y: (430 - 8 * math.sin(x / 40.0)) - y, (24, 22, 36))
    return c.picture(folder + "/CardE1.png")


def card_masquerade(folder):
    """Episode 2: a masquerade mask on a dance floor lit from above, a rose beside it."""
    w, h = 384, 480
    c = Canvas(w, h)
    c.fill(lambda x, y: (255, 255, 255) if stars(x, y, 7) and y < 180 else mix((44, 22, 58), (18, 12, 30), y / h))
    c.paint(lambda x, y: sd_circle(x, y, 192, 150, 120), PALETTE["lavender"], 0.12)
    floor = [(0, 360), (384, 360), (384, 480), (0, 480)]
    c.paint(lambda x, y: sd_polygon(x, y, floor), (30, 18, 40))
    for k in range(6):
        c.paint(lambda x, y, k=k: sd_segment(x, y, 192, 360, -80 + k * 110, 480, 1.5), (60, 40, 76))
    # The mask: two lobes and a bridge, gold trim, dark eyes.
    mask = lambda x, y: min(sd_circle(x, y, 146, 250, 58), sd_circle(x, y, 238, 250, 58), sd_round_rect(x, y, 192, 240, 70, 30, 20))
    c.paint(mask, PALETTE["ember"])
    c.paint(lambda x, y: mask(x, y) + 6, PALETTE["rose"])
    c.paint(lambda x, y: min(sd_circle(x, y, 150, 248, 20), sd_circle(x, y, 234, 248, 20)), PALETTE["night"])
    c.paint(lambda x, y: sd_segment(x, y, 282, 228, 330, 170, 4), PALETTE["ember"])
    c.paint(lambda x, y: sd_circle(x, y, 334, 164, 10), PALETTE["parchment"])
    c.paint(lambda x, y: sd_circle(x, y, 92, 400, 22), PALETTE["red"])
    c.paint(lambda x, y: sd_segment(x, y, 92, 420, 110, 470, 3), PALETTE["green"])
    return c.picture(folder + "/CardE2.png")


def card_tillowby_hall(folder):
    """Episode 3: the old estate on its hill, one window lit, behind iron gates."""
    w, h = 384, 480
    c = Canvas(w, h)
    c.fill(lambda x, y: (255, 255, 255) if stars(x, y, 11) and y < 240 else mix((16, 20, 44), (58, 56, 92), y / h))
    c.paint(lambda x, y: sd_circle(x, y, 90, 96, 34), PALETTE["parchment"])
    c.paint(lambda x, y: (330 + 24 * math.sin(x / 60.0)) - y, (26, 28, 44))
    hall = [(70, 330), (70, 220), (120, 190), (192, 150), (264, 190), (314, 220), (314, 330)]
    c.paint(lambda x, y: sd_polygon(x, y, hall), (14, 14, 24))
    for tx in (96, 288):
        c.paint(lambda x, y, tx=tx: sd_polygon(x, y, [(tx - 18, 240), (tx, 170), (tx + 18, 240)]), (14, 14, 24))
    for wx, wy, lit in ((130, 250, False), (192, 230, True), (254, 250, False), (160, 290, False), (224, 290, False)):
        c.paint(lambda x, y, wx=wx, wy=wy: sd_round_rect(x, y, wx, wy, 10, 16, 2), PALETTE["ember"] if lit else (40, 44, 70))
    for k in range(9):
        gx = 40 + k * 38
        c.paint(lambda x, y, gx=gx: sd_segment(x, y, gx, 360, gx, 470, 2.5), (10, 10, 16))
        c.paint(lambda x, y, gx=gx: sd_circle(x, y, gx, 356, 4), (10, 10, 16))
    c.paint(lambda x, y: sd_segment(x, y, 30, 380, 354, 380, 2.5), (10, 10, 16))
    c.paint(lambda x, y: sd_segment(x, y, 30, 450, 354, 450, 2.5), (10, 10, 16))
    return c.picture(folder + "/CardE3.png")


def backdrop(folder, name, top, low, seed, glow):
    w, h = 270, 480
    c = Canvas(w, h)
    gx, gy, gcol = glow

    def shade(x, y):
        base = mix(top, low, y / h)
        d = math.hypot(x - gx, y - gy)
        g = math.exp(-(d / 90.0) ** 2) * 0.35
        col = mix(base, gcol, g)
        if stars(x, y, seed, 0.0022) and y < h * 0.55:
            col = mix(col, (255, 255, 255), 0.8)
        return col

    c.fill(shade)
    c.paint(lambda x, y: (400 + 18 * math.sin(x / 33.0 + seed)) - y, mix(low, (0, 0, 0), 0.35))
    return c.picture(folder + "/" + name + ".png")


FOLDER = "Sprites/Screens"


def pieces():
    """Every drawing as a call of its own (a picture or a list of them), so a build can share them out."""
    folder = FOLDER
    return [
        lambda: rounded_panel(folder, "RoundRect", 96, 32, "white"),
        lambda: rounded_panel(folder, "OptionNormal", 128, 40, "parchment", "ember", 6),
        lambda: rounded_panel(folder, "OptionRewarded", 128, 40, "lavender", "ember", 6),
        lambda: rounded_panel(folder, "OptionCorrect", 128, 40, "green", "white", 6),
        lambda: rounded_panel(folder, "OptionWrong", 128, 40, "coral", "white", 6),
        lambda: bubble(folder, "BubbleLeft", left=True),
        lambda: bubble(folder, "BubbleRight", left=False),
        lambda: icon(folder, "Home", house_icon),
        lambda: icon(folder, "Skip", skip_icon),
        lambda: icon(folder, "Gear", gear_icon),
        lambda: icon(folder, "ArrowLeft", arrow_icon(False)),
        lambda: icon(folder, "ArrowRight", arrow_icon(True)),
        lambda: icon(folder, "Lock", lock_icon),
        lambda: icon(folder, "Play", play_icon),
        lambda: icon(folder, "Shirt", shirt_icon),
        lambda: icon(folder, "Sound", sound_icon),
        lambda: icon(folder, "Vibration", vibration_icon),
        lambda: icon(folder, "Close", cross_icon),
        lambda: icon(folder, "Shield", shield_icon),
        lambda: icon(folder, "Document", document_icon),
        lambda: icon(folder, "Replay", replay_icon),
        lambda: icon(folder, "Rewind", rewind_icon),
        lambda: icon(folder, "Bulb", bulb_icon),
        lambda: ring(folder),
        lambda: gauge(folder),
        lambda: needle(folder),
        lambda: ribbon(folder),
        lambda: coin(folder),
        lambda: ad_badge(folder),
        lambda: rock(folder),
        lambda: dots(folder),
        lambda: card_hollow_house(folder),
        lambda: card_masquerade(folder),
        lambda: card_tillowby_hall(folder),
        lambda: backdrop(folder, "BackdropE1", (16, 18, 40), (52, 48, 86), 3, (200, 90, (120, 130, 200))),
        lambda: backdrop(folder, "BackdropE2", (34, 20, 40), (70, 44, 64), 5, (70, 360, (232, 176, 74))),
        lambda: backdrop(folder, "BackdropE3", (14, 18, 36), (46, 52, 80), 9, (90, 80, (220, 214, 190))),
    ]


def build(share=0, shares=1):
    """The pictures of every shares-th drawing from share on (all of them by default)."""
    docs = []
    for make in pieces()[share::shares]:
        made = make()
        docs += made if isinstance(made, list) else [made]
    return docs
