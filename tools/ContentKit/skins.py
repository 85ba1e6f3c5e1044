"""The main characters' skins: what each outfit looks like, once, for both the kit models and the
skin pictures of the offer pop-up and the market.

An outfit changes the clothes' colours (top, sleeves, legs, shoes), the hair (colour and style), the
hat and the props in the hands, so two skins read apart at a glance. characters.py builds a skinned
character from these outfits (one node per skin under each joint, shown or hidden by the character's
skin control); make_kit.py writes the records: one `TypeOfSkin` and one `SkinData` per skin, the character's
`SkinDataStore` and its `SkinEvent`. The pictures are drawn here from the same outfits, front on,
with the screens' drawing kit (tools/UiForge), so a picture always matches its model.

The first outfit of a character is its default skin (owned from the start, listed first). Episode 1's
main character carries exactly the five ids an old save converts to, in this order.
"""
import math

from ContentBuild.documents import Json
from UiForge import uiforge

from .nodes import part

SKIN_TONE = {"Alice": "#F0C4A0", "Amber": "#F2C9A8"}

# prefs id (the character's part of the saved keys), the level positions at which the offer may open,
# then the outfits in rotation order. Fields: id, name, event (analytics number), price, state,
# top, sleeves ("skin" for bare arms), legs ("skin" for bare legs), shoes, hair, hairstyle, extras.
STORES = {
    "Alice": {
        "prefs": "alice",
        "levels": [0, 3, 6],
        "outfits": [
            {"id": "aliceDefault", "name": "Everyday", "event": 1, "price": 0, "state": "OnlyMoney", "default": True,
             "top": "#2F7F86", "sleeves": "#2F7F86", "legs": "#353B52", "shoes": "#2A2328",
             "hair": "#6B2E1F", "hairstyle": "ponytail", "extras": []},
            {"id": "aliceCheerleader", "name": "Cheerleader", "event": 2, "price": 300, "state": "OnlyMoney",
             "top": "#C8464F", "sleeves": "skin", "legs": "skin", "shoes": "#F4F1EA",
             "hair": "#6B2E1F", "hairstyle": "highpony", "extras": ["stripe:#F4F1EA", "skirt:#C8464F", "socks:#F4F1EA", "bow:#F4F1EA", "pompoms:#F2D04A"]},
            {"id": "aliceLeather", "name": "Leather", "event": 3, "price": 500, "state": "OnlyMoney",
             "top": "#26232B", "sleeves": "#26232B", "legs": "#2B2D3A", "shoes": "#141218",
             "hair": "#4A1E14", "hairstyle": "loose", "extras": ["zip:#B8BCC8", "boots:#141218", "shades:#101014"]},
            {"id": "aliceJean", "name": "Denim", "event": 4, "price": 0, "state": "OnlyAd",
             "top": "#4C77B0", "sleeves": "#4C77B0", "legs": "#34548A", "shoes": "#F4F1EA",
             "hair": "#6B2E1F", "hairstyle": "short", "extras": ["tee:#F4F1EA", "cap:#C9962E"]},
            {"id": "aliceNerd", "name": "Nerd", "event": 5, "price": 200, "state": "OnlyMoney",
             "top": "#5E8C4A", "sleeves": "#F0EEE6", "legs": "#B8A27A", "shoes": "#5A3A22",
             "hair": "#6B2E1F", "hairstyle": "braids", "extras": ["tie:#A8323C", "glasses:#1E1A24", "book:#7A2E3A"]},
        ],
    },
    "Amber": {
        "prefs": "amber",
        "levels": [2, 6, 10],
        "outfits": [
            {"id": "amberDefault", "name": "Everyday", "event": 1, "price": 0, "state": "OnlyMoney", "default": True,
             "top": "#B8432F", "sleeves": "#B8432F", "legs": "#2E3550", "shoes": "#1E1E26",
             "hair": "#C9731F", "hairstyle": "ponytail", "extras": []},
            {"id": "amberSporty", "name": "Sporty", "event": 2, "price": 250, "state": "OnlyMoney",
             "top": "#E0B234", "sleeves": "#E0B234", "legs": "#7A7E88", "shoes": "#F4F1EA",
             "hair": "#C9731F", "hairstyle": "ponytail", "extras": ["hood:#C99A22", "headband:#2FA39A", "ball:#D9742A"]},
            {"id": "amberWitch", "name": "Witch", "event": 3, "price": 0, "state": "OnlyAd",
             "top": "#5B3A7A", "sleeves": "#5B3A7A", "legs": "#2A1E3A", "shoes": "#1A1420",
             "hair": "#C9731F", "hairstyle": "loose", "extras": ["robe:#5B3A7A", "witchhat:#2A1E3A", "wand:#2A1E1A"]},
            {"id": "amberMasquerade", "name": "Masquerade", "event": 4, "price": 600, "state": "OnlyMoney",
             "top": "#1F7A5A", "sleeves": "skin", "legs": "#1F7A5A", "shoes": "#E8C64A",
             "hair": "#C9731F", "hairstyle": "bun", "extras": ["gown:#1F7A5A", "mask:#E8C64A"]},
            {"id": "amberPunk", "name": "Punk", "event": 5, "price": 400, "state": "OnlyMoney",
             "top": "#1E1E26", "sleeves": "skin", "legs": "#8A2A34", "shoes": "#141218",
             "hair": "#E0609A", "hairstyle": "mohawk", "extras": ["stripe:#E0609A", "boots:#141218"]},
        ],
    },
}


def extras(outfit):
    """The outfit's extras as {kind: colour}."""
    out = {}
    for e in outfit["extras"]:
        kind, colour = e.split(":")
        out[kind] = colour
    return out


def colour_of(outfit, key, character):
    value = outfit[key]
    return SKIN_TONE[character] if value == "skin" else value


# ---------------------------------------------------------------- the 3D parts, per joint

def hair_parts(outfit):
    h, style = outfit["hair"], outfit["hairstyle"]
    if style == "ponytail":
        return [part("Hair", "Sphere", h, [0, 0.06, -0.02], [0.37, 0.3, 0.37]),
                part("Fringe", "Sphere", h, [0, 0.12, 0.08], [0.3, 0.12, 0.2]),
                part("Ponytail", "Capsule", h, [0, -0.02, -0.2], [0.1, 0.1, 0.1], rotation=[35, 0, 0])]
    if style == "highpony":
        return [part("Hair", "Sphere", h, [0, 0.06, -0.02], [0.37, 0.3, 0.37]),
                part("Fringe", "Sphere", h, [0, 0.12, 0.08], [0.3, 0.12, 0.2]),
                part("Ponytail", "Capsule", h, [0, 0.14, -0.22], [0.11, 0.14, 0.11], rotation=[-30, 0, 0])]
    if style == "loose":
        return [part("Hair", "Sphere", h, [0, 0.06, -0.03], [0.38, 0.31, 0.38]),
                part("Fringe", "Sphere", h, [0.04, 0.12, 0.08], [0.3, 0.12, 0.2], rotation=[0, 0, -12]),
                part("Back", "Cube", h, [0, -0.14, -0.1], [0.34, 0.34, 0.12]),
                part("Lock L", "Capsule", h, [-0.16, -0.1, 0.02], [0.08, 0.14, 0.08]),
                part("Lock R", "Capsule", h, [0.16, -0.1, 0.02], [0.08, 0.14, 0.08])]
    if style == "short":
        return [part("Hair", "Sphere", h, [0, 0.07, -0.02], [0.35, 0.26, 0.35]),
                part("Nape", "Sphere", h, [0, -0.04, -0.1], [0.3, 0.2, 0.18])]
    if style == "braids":
        return [part("Hair", "Sphere", h, [0, 0.06, -0.02], [0.37, 0.3, 0.37]),
                part("Parting", "Cube", h, [0, 0.13, 0.08], [0.26, 0.06, 0.14]),
                part("Braid L", "Capsule", h, [-0.17, -0.16, -0.02], [0.07, 0.13, 0.07], rotation=[0, 0, -8]),
                part("Braid R", "Capsule", h, [0.17, -0.16, -0.02], [0.07, 0.13, 0.07], rotation=[0, 0, 8])]
    if style == "bun":
        return [part("Hair", "Sphere", h, [0, 0.06, -0.03], [0.37, 0.28, 0.37]),
                part("Bun", "Sphere", h, [0, 0.21, -0.06], [0.18, 0.16, 0.18])]
    if style == "mohawk":
        return [part("Hair", "Sphere", "#2A1E24", [0, 0.05, -0.03], [0.35, 0.25, 0.35]),
                *[part("Spike %d" % i, "Capsule", h, [0, 0.17 - 0.02 * abs(i - 1.5), 0.08 - 0.08 * i], [0.07, 0.08, 0.07], rotation=[-25 + 18 * i, 0, 0])
                  for i in range(4)]]
    raise ValueError("no hairstyle " + style)


def head_parts(outfit):
    x = extras(outfit)
    parts = hair_parts(outfit)
    if "bow" in x:
        parts += [part("Bow", "Sphere", x["bow"], [0, 0.19, -0.17], [0.07, 0.07, 0.07]),
                  part("Bow L", "Sphere", x["bow"], [-0.07, 0.19, -0.17], [0.09, 0.06, 0.04]),
                  part("Bow R", "Sphere", x["bow"], [0.07, 0.19, -0.17], [0.09, 0.06, 0.04])]
    if "cap" in x:
        parts += [part("Cap", "Sphere", x["cap"], [0, 0.1, 0], [0.36, 0.22, 0.36]),
                  part("Cap Peak", "Cube", x["cap"], [0, 0.08, 0.18], [0.24, 0.02, 0.16])]
    if "headband" in x:
        parts.append(part("Headband", "Cylinder", x["headband"], [0, 0.1, 0], [0.35, 0.03, 0.34]))
    if "witchhat" in x:
        c = x["witchhat"]
        parts += [part("Hat Brim", "Cylinder", c, [0, 0.14, 0], [0.58, 0.015, 0.58]),
                  part("Hat Low", "Cylinder", c, [0, 0.23, 0], [0.3, 0.08, 0.3]),
                  part("Hat Band", "Cylinder", "#C9962E", [0, 0.17, 0], [0.31, 0.025, 0.31]),
                  part("Hat Mid", "Cylinder", c, [0.01, 0.35, 0], [0.2, 0.06, 0.2], rotation=[0, 0, -6]),
                  part("Hat Top", "Cylinder", c, [0.03, 0.45, 0], [0.11, 0.05, 0.11], rotation=[0, 0, -14]),
                  part("Hat Tip", "Sphere", c, [0.06, 0.52, 0], [0.06, 0.06, 0.06])]
    lens = {"glasses": "#CFE8FF60", "shades": None}
    for kind in ("glasses", "shades"):
        if kind in x:
            frame = x[kind]
            glass = lens[kind] or frame
            for side, sx in (("L", -0.07), ("R", 0.07)):
                parts.append(part("Lens " + side, "Cylinder", glass, [sx, 0.025, 0.168], [0.085, 0.005, 0.075], rotation=[90, 0, 0],
                                  **({"Transparent": True} if lens[kind] else {})))
                parts.append(part("Rim " + side, "Cube", frame, [sx, 0.065, 0.17], [0.09, 0.012, 0.012]))
            parts.append(part("Bridge", "Cube", frame, [0, 0.03, 0.172], [0.06, 0.012, 0.01]))
    if "mask" in x:
        parts += [part("Mask", "Cube", x["mask"], [0, 0.035, 0.163], [0.27, 0.08, 0.02]),
                  part("Mask Feather", "Capsule", "#7A3FA8", [0.14, 0.12, 0.12], [0.04, 0.09, 0.02], rotation=[0, 0, -25])]
    return parts


def torso_parts(outfit):
    x = extras(outfit)
    parts = [part("Body", "Capsule", outfit["top"], [0, 0.3, 0], [0.4, 0.3, 0.27])]
    if "stripe" in x:
        parts.append(part("Stripe", "Cube", x["stripe"], [0, 0.4, 0.115], [0.34, 0.06, 0.05]))
    if "zip" in x:
        parts.append(part("Zip", "Cube", x["zip"], [0, 0.32, 0.133], [0.018, 0.42, 0.01]))
    if "tee" in x:
        parts.append(part("Tee", "Cube", x["tee"], [0, 0.34, 0.128], [0.13, 0.36, 0.02]))
    if "tie" in x:
        parts.append(part("Tie", "Cube", x["tie"], [0, 0.43, 0.136], [0.045, 0.16, 0.01]))
    if "hood" in x:
        parts.append(part("Hood", "Capsule", x["hood"], [0, 0.58, -0.1], [0.36, 0.12, 0.16], rotation=[0, 0, 90]))
    if "skirt" in x:
        parts.append(part("Skirt", "Cylinder", x["skirt"], [0, 0.02, 0], [0.46, 0.1, 0.34]))
    if "robe" in x:
        parts.append(part("Robe", "Cylinder", x["robe"], [0, -0.22, 0], [0.44, 0.3, 0.34]))
    if "gown" in x:
        parts += [part("Gown", "Cylinder", x["gown"], [0, -0.3, 0], [0.5, 0.34, 0.42]),
                  part("Gown Hem", "Cylinder", x["gown"], [0, -0.6, 0], [0.6, 0.06, 0.5])]
    return parts


def arm_parts(outfit, character, side):
    x = extras(outfit)
    parts = [part("Sleeve", "Capsule", colour_of(outfit, "sleeves", character), [0, -0.25, 0], [0.11, 0.25, 0.11])]
    if "pompoms" in x:
        parts.append(part("Pompom", "Sphere", x["pompoms"], [0, -0.56, 0.03], [0.2, 0.2, 0.2]))
    if side == "R":
        if "book" in x:
            parts.append(part("Book", "Cube", x["book"], [0.02, -0.5, 0.09], [0.05, 0.2, 0.15]))
        if "wand" in x:
            parts += [part("Wand", "Cylinder", x["wand"], [0, -0.53, 0.12], [0.022, 0.14, 0.022], rotation=[65, 0, 0]),
                      part("Wand Star", "Sphere", "#FFE27A", [0, -0.48, 0.25], [0.06, 0.06, 0.06], Unlit=True, EmissionColor="#FFC040")]
        if "ball" in x:
            parts.append(part("Ball", "Sphere", x["ball"], [0, -0.6, 0.08], [0.24, 0.24, 0.24]))
    return parts


def leg_parts(outfit, character):
    x = extras(outfit)
    parts = [part("Leg", "Capsule", colour_of(outfit, "legs", character), [0, -0.43, 0], [0.15, 0.43, 0.15]),
             part("Shoe", "Sphere", outfit["shoes"], [0, -0.84, 0.02], [0.165, 0.105, 0.255])]
    if "socks" in x:
        parts.append(part("Sock", "Cylinder", x["socks"], [0, -0.74, 0], [0.16, 0.06, 0.16]))
    if "boots" in x:
        parts.append(part("Boot", "Cylinder", x["boots"], [0, -0.72, 0], [0.17, 0.11, 0.17]))
    return parts


# ---------------------------------------------------------------- the records

def records():
    """One TypeOfSkin and one SkinData per skin, the store and the skin event of each character."""
    docs = []
    for character, store in STORES.items():
        folder = "Data/Skins/%s/" % character
        for o in store["outfits"]:
            docs.append(Json(folder + "Types/%s.json" % o["id"], {"type": "TypeOfSkin", "fields": {}},
                             "The identity of the skin %s: its record and its body parts reference this same asset." % o["id"]))
            docs.append(Json(folder + "%s.json" % o["id"], {"type": "SkinData", "fields": {
                "VisualName": o["name"],
                "characterName": character,
                "eventId": o["event"],
                "prefsKey": o["id"],
                "SkinSprite": {"$asset": "Sprites/Skins/" + o["id"]},
                "skinState": o["state"],
                "isDefaultSkin": bool(o.get("default")),
                "price": o["price"],
                "SkinType": {"$asset": folder + "Types/" + o["id"]},
            }}))
        docs.append(Json(folder + "Store.json", {"type": "SkinDataStore", "fields": {
            "LevelIndexList": store["levels"],
            "SkinDataList": [{"$asset": folder + o["id"]} for o in store["outfits"]],
            "charSkinPrefsId": store["prefs"],
        }}, "%s's skins in offer order (the default first) and the level positions at which the offer may open." % character))
        docs.append(Json(folder + "SkinEvent.json", {"type": "SkinEvent", "fields": {}},
                         "Raised with a skin's type when %s puts it on; her skin control listens in the scene." % character))
    return docs


# ---------------------------------------------------------------- the pictures

W, H = 200, 280   # the drawing's own units
SCALE = 2         # pixels per unit: the pictures are 400 x 560, shown at about their native size
GRID = 8          # pixels between the samples that find where a shape lies


def shape_box(sdf, width, height):
    """A pixel rectangle that holds the whole shape: sampled on a coarse grid, with a margin wide
    enough for the stretched (not exact) distances some shapes give."""
    xs, ys = [], []
    for y in range(0, height + GRID, GRID):
        for x in range(0, width + GRID, GRID):
            if sdf(x, y) < GRID * 2:
                xs.append(x)
                ys.append(y)
    if not xs:
        return (0, 0, 0, 0)
    return (min(xs) - 2 * GRID, min(ys) - 2 * GRID, max(xs) + 2 * GRID, max(ys) + 2 * GRID)


def rgb(hex_colour):
    h = hex_colour.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))


def alpha_of(hex_colour):
    h = hex_colour.lstrip("#")
    return int(h[6:8], 16) / 255.0 if len(h) == 8 else 1.0


def portrait(outfit, character):
    """The outfit front on: legs, shoes, body, arms, head, hair, hat, glasses and props."""
    sd_rr, sd_c, sd_seg, sd_poly = uiforge.sd_round_rect, uiforge.sd_circle, uiforge.sd_segment, uiforge.sd_polygon
    c = uiforge.Canvas(W * SCALE, H * SCALE)
    x = extras(outfit)
    skin = rgb(SKIN_TONE[character])
    hair = rgb(outfit["hair"])

    def paint(sdf, colour, alpha=1.0):
        def scaled(px, py):
            return sdf(px / SCALE, py / SCALE) * SCALE
        box = shape_box(scaled, c.width, c.height)
        c.paint(scaled, rgb(colour) if isinstance(colour, str) else colour, alpha * (alpha_of(colour) if isinstance(colour, str) else 1.0), box)

    # A soft floor shadow keeps the figure standing on the card.
    paint(lambda px, py: math.hypot((px - 100) / 1.9, (py - 266) * 1.4) - 34, "#0C0A12", 0.35)
    legs = colour_of(outfit, "legs", character)
    for sx in (82, 118):
        paint(lambda px, py, sx=sx: sd_seg(px, py, sx, 186, sx, 250, 13), legs)
        if "socks" in x:
            paint(lambda px, py, sx=sx: sd_rr(px, py, sx, 240, 14, 7, 3), x["socks"])
        if "boots" in x:
            paint(lambda px, py, sx=sx: sd_rr(px, py, sx, 240, 15, 14, 4), x["boots"])
        paint(lambda px, py, sx=sx: math.hypot((px - sx - 3) / 1.5, py - 257) - 11, outfit["shoes"])
    if "robe" in x:
        paint(lambda px, py: sd_poly(px, py, [(66, 170), (134, 170), (146, 246), (54, 246)]), x["robe"])
    if "gown" in x:
        paint(lambda px, py: sd_poly(px, py, [(70, 166), (130, 166), (156, 258), (44, 258)]) - 2, x["gown"])
    sleeves = colour_of(outfit, "sleeves", character)
    for sx, ex in ((58, 52), (142, 148)):
        paint(lambda px, py, sx=sx, ex=ex: sd_seg(px, py, sx, 116, ex, 180, 10), sleeves)
        paint(lambda px, py, ex=ex: sd_c(px, py, ex, 186, 9), skin)
    if "hood" in x:
        paint(lambda px, py: sd_rr(px, py, 100, 110, 44, 12, 12), x["hood"])
    paint(lambda px, py: sd_rr(px, py, 100, 146, 40, 46, 26), outfit["top"])
    if "skirt" in x:
        paint(lambda px, py: sd_poly(px, py, [(64, 176), (136, 176), (146, 206), (54, 206)]), x["skirt"])
    if "stripe" in x:
        paint(lambda px, py: max(sd_rr(px, py, 100, 132, 40, 6, 2), sd_rr(px, py, 100, 146, 40, 46, 26)), x["stripe"])
    if "tee" in x:
        paint(lambda px, py: sd_rr(px, py, 100, 146, 12, 40, 4), x["tee"])
    if "zip" in x:
        paint(lambda px, py: sd_rr(px, py, 100, 150, 2, 40, 1), x["zip"])
    if "tie" in x:
        paint(lambda px, py: sd_poly(px, py, [(96, 108), (104, 108), (107, 150), (100, 158), (93, 150)]), x["tie"])
    paint(lambda px, py: sd_rr(px, py, 100, 100, 9, 8, 3), skin)

    # Hair behind the head, then the head, then hair and hats in front.
    style = outfit["hairstyle"]
    if style == "loose":
        paint(lambda px, py: sd_rr(px, py, 100, 72, 38, 40, 18), hair)
    if style == "ponytail":
        paint(lambda px, py: sd_seg(px, py, 128, 50, 136, 86, 9), hair)
    if style == "highpony":
        paint(lambda px, py: sd_seg(px, py, 122, 26, 140, 40, 9), hair)
    if style == "braids":
        for sx in (66, 134):
            paint(lambda px, py, sx=sx: sd_seg(px, py, sx, 60, sx, 104, 7), hair)
    if style == "bun":
        paint(lambda px, py: sd_c(px, py, 100, 20, 15), hair)
    paint(lambda px, py: sd_c(px, py, 100, 62, 34), skin)
    for sx in (88, 112):
        paint(lambda px, py, sx=sx: math.hypot((px - sx) / 0.8, py - 64) - 5, "#1E1A24")
    paint(lambda px, py: sd_seg(px, py, 93, 79, 107, 79, 1.8), "#8C3A3A")
    cap = {"ponytail": 30, "highpony": 30, "loose": 30, "short": 31, "braids": 30, "bun": 30, "mohawk": 32}[style]
    if style == "mohawk":
        paint(lambda px, py: max(sd_c(px, py, 100, 58, 36), py - 44), "#2A1E24")
        for i in range(5):
            paint(lambda px, py, i=i: sd_poly(px, py, [(86 + i * 7 - 6, 42), (86 + i * 7 + 6, 42), (86 + i * 7, 8 + abs(i - 2) * 5)]), hair)
    else:
        paint(lambda px, py: max(sd_c(px, py, 100, 58, 36), py - cap - (12 if style != "short" else 8)), hair)
    if "bow" in x:
        paint(lambda px, py: min(sd_c(px, py, 120, 28, 7), sd_c(px, py, 132, 24, 6), sd_c(px, py, 110, 24, 6)), x["bow"])
    if "headband" in x:
        paint(lambda px, py: max(sd_rr(px, py, 100, 40, 36, 4, 2), sd_c(px, py, 100, 58, 37)), x["headband"])
    if "cap" in x:
        paint(lambda px, py: max(sd_c(px, py, 100, 52, 36), py - 38), x["cap"])
        paint(lambda px, py: sd_rr(px, py, 100, 38, 40, 5, 4), x["cap"])
    if "witchhat" in x:
        paint(lambda px, py: sd_poly(px, py, [(76, 34), (124, 34), (112, 12), (120, 0), (100, 4), (92, 14)]), x["witchhat"])
        paint(lambda px, py: sd_rr(px, py, 100, 34, 50, 5, 4), x["witchhat"])
        paint(lambda px, py: sd_rr(px, py, 100, 28, 24, 3, 1), "#C9962E")
    for kind, lens in (("glasses", "#CFE8FF"), ("shades", None)):
        if kind in x:
            for sx in (88, 112):
                paint(lambda px, py, sx=sx: abs(sd_c(px, py, sx, 64, 9)) - 1.6, x[kind])
                paint(lambda px, py, sx=sx: sd_c(px, py, sx, 64, 8), lens or x[kind], 0.35 if lens else 1.0)
            paint(lambda px, py: sd_seg(px, py, 97, 63, 103, 63, 1.4), x[kind])
    if "mask" in x:
        paint(lambda px, py: sd_poly(px, py, [(70, 58), (130, 58), (126, 72), (104, 70), (100, 74), (96, 70), (74, 72)]), x["mask"])
        for sx in (88, 112):
            paint(lambda px, py, sx=sx: math.hypot((px - sx) / 0.8, py - 64) - 4.5, "#1E1A24")
        paint(lambda px, py: sd_seg(px, py, 128, 56, 140, 34, 4), "#7A3FA8")
    # Props in the hands.
    if "pompoms" in x:
        for ex in (52, 148):
            paint(lambda px, py, ex=ex: sd_c(px, py, ex, 190, 17), x["pompoms"])
    if "book" in x:
        paint(lambda px, py: sd_rr(px, py, 156, 186, 10, 15, 2), x["book"])
        paint(lambda px, py: sd_rr(px, py, 153, 186, 2, 13, 1), "#F4EEDC", 0.7)
    if "wand" in x:
        paint(lambda px, py: sd_seg(px, py, 148, 188, 170, 150, 2.5), x["wand"])
        paint(lambda px, py: sd_poly(px, py, [(170, 138), (174, 147), (183, 148), (176, 154), (178, 163), (170, 158), (162, 163), (164, 154), (157, 148), (166, 147)]), "#FFE27A")
    if "ball" in x:
        paint(lambda px, py: sd_c(px, py, 156, 196, 16), x["ball"])
        paint(lambda px, py: min(abs(px - 156) - 1.2, abs(py - 196) - 1.2, abs(sd_c(px, py, 140, 196, 14)) - 1.2) if sd_c(px, py, 156, 196, 16) < 0 else 99, "#4A2A14")
    return c


def pictures():
    return [portrait(o, character).picture("Sprites/Skins/%s.png" % o["id"])
            for character, store in STORES.items() for o in store["outfits"]]
