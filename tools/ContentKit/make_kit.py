#!/usr/bin/env python3
"""Writes the character kit, ghost kit, room props, the main characters' skins and the parlour level
into content/.

Characters are built from primitives (body, head, eyes, hair or hat, arms, legs) with one palette
per character; clips are procedural keys on that shared rig, so every body clip keys the same
joints (a clip never leaves a limb where the previous one put it). A main character (skins=True)
wears one of its outfits (tools/ContentKit/skins.py): each outfit has its own node under each joint,
and the character's skin control shows the worn one. Run from the repository root:

    python3 tools/ContentKit/make_kit.py
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import skins  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
HEADER = "// Made by tools/ContentKit/make_kit.py: change the script and run it again rather than editing this file.\n"


def write(path, doc, note=""):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write(HEADER)
        if note:
            f.write("// " + note + "\n")
        f.write(json.dumps(doc, indent=1, ensure_ascii=False))
        f.write("\n")


def r(v):
    return [round(x, 4) for x in v]


# ---------------------------------------------------------------- shapes

def mesh(shape, color, **extra):
    material = {"Color": color}
    material.update(extra)
    return {"type": "MeshVisual", "fields": {"Shape": shape, "Material": material}}


def node(name, position=None, rotation=None, scale=None, components=None, children=None, **kw):
    n = {"name": name}
    n.update(kw)
    if position is not None:
        n["position"] = r(position)
    if rotation is not None:
        n["rotation"] = r(rotation)
    if scale is not None:
        n["scale"] = r(scale)
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def part(name, shape, color, position, scale, rotation=None, **extra):
    return node(name, position, rotation, scale, [mesh(shape, color, **extra)])


# ---------------------------------------------------------------- the character rig

CAST = {
    "Alice": {
        "title": "Alice", "skin": "#F0C4A0", "hair": "#6B2E1F", "top": "#2F7F86", "legs": "#353B52", "shoes": "#2A2328",
        "eyes": "#1E1A24", "headwear": "ponytail", "height": 1.0,
    },
    "Bram": {
        "title": "Bram", "skin": "#C68A5E", "hair": "#2B2220", "top": "#C9962E", "legs": "#4A4E3A", "shoes": "#3A2C22",
        "eyes": "#1E1A24", "headwear": "beanie", "hat": "#9A3F3F", "height": 1.06,
    },
    "Cleo": {
        "title": "Aunt Cleo", "skin": "#E9C2A6", "hair": "#CFC8C2", "top": "#7A4B8C", "legs": "#5A3A66", "shoes": "#2E2430",
        "eyes": "#2A2030", "headwear": "bun", "height": 0.94,
    },
    # The mini-games' cast (the episodes reuse them).
    "Amber": {
        "title": "Amber", "skin": "#F2C9A8", "hair": "#C9731F", "top": "#B8432F", "legs": "#2E3550", "shoes": "#1E1E26",
        "eyes": "#2A3A1E", "headwear": "ponytail", "height": 0.98,
    },
    "Lana": {
        "title": "Lana", "skin": "#E6B58F", "hair": "#1F1A2E", "top": "#5B7FC9", "legs": "#3A2E4F", "shoes": "#2A2032",
        "eyes": "#1E1A24", "headwear": "bob", "height": 0.97,
    },
    "Carl": {
        "title": "Carl", "skin": "#D9A577", "hair": "#8A5A2B", "top": "#3E6B48", "legs": "#2F3340", "shoes": "#2A2328",
        "eyes": "#1E1A24", "headwear": "short", "height": 1.05,
    },
    "Sheriff": {
        "title": "Sheriff", "skin": "#C98E66", "hair": "#5A4634", "top": "#B49A5E", "legs": "#4A4030", "shoes": "#2A2018",
        "eyes": "#1E1A24", "headwear": "stetson", "hat": "#6B4A2A", "height": 1.08,
    },
    "Bill": {
        "title": "Uncle Bill", "skin": "#D9A884", "hair": "#6A5A4A", "top": "#4E6B3C", "legs": "#3B3F4E", "shoes": "#2A2018",
        "eyes": "#1E1A24", "headwear": "beanie", "hat": "#C8602A", "height": 1.08,
    },
    "Dave": {
        "title": "Dave", "skin": "#8E5B3A", "hair": "#1A1412", "top": "#E0E4EC", "legs": "#2B3A6B", "shoes": "#E8E8E8",
        "eyes": "#1E1A24", "headwear": "short", "height": 1.1,
    },
    # The episodes' own: Kim, the school's gossip, and three of the school's teachers.
    "Kim": {
        "title": "Kim", "skin": "#F0CDB0", "hair": "#E8C86A", "top": "#D0609A", "legs": "#3A3050", "shoes": "#F4F1EA",
        "eyes": "#1E1A24", "headwear": "bob", "height": 0.96,
    },
    "Hale": {
        "title": "Mr Hale", "skin": "#D9A882", "hair": "#4A4A52", "top": "#6A5A48", "legs": "#3A3630", "shoes": "#2A2018",
        "eyes": "#1E1A24", "headwear": "short", "height": 1.07,
    },
    "Crane": {
        "title": "Ms Crane", "skin": "#EAC4A8", "hair": "#2A1E1A", "top": "#3E5A7A", "legs": "#2A3448", "shoes": "#1E1A24",
        "eyes": "#1E1A24", "headwear": "bun", "height": 1.0,
    },
    "Pike": {
        "title": "Coach Pike", "skin": "#A8724E", "hair": "#1A1412", "top": "#C8463E", "legs": "#E0E0E8", "shoes": "#F4F1EA",
        "eyes": "#1E1A24", "headwear": "beanie", "hat": "#2A3A6A", "height": 1.12,
    },
}


def headwear(c):
    kind = c["headwear"]
    if kind == "ponytail":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.06, -0.02], [0.37, 0.3, 0.37]),
            part("Fringe", "Sphere", c["hair"], [0, 0.12, 0.08], [0.3, 0.12, 0.2]),
            part("Ponytail", "Capsule", c["hair"], [0, -0.02, -0.2], [0.1, 0.1, 0.1], rotation=[35, 0, 0]),
        ]
    if kind == "beanie":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.03, -0.03], [0.36, 0.26, 0.36]),
            part("Hat", "Sphere", c["hat"], [0, 0.1, 0], [0.38, 0.26, 0.38]),
            part("Hat Brim", "Cylinder", c["hat"], [0, 0.05, 0], [0.39, 0.03, 0.39]),
            part("Pompom", "Sphere", "#E8D9C0", [0, 0.25, 0], [0.09, 0.09, 0.09]),
        ]
    if kind == "bob":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.07, -0.04], [0.36, 0.3, 0.36]),
            part("Fringe", "Cube", c["hair"], [0, 0.13, 0.1], [0.28, 0.07, 0.08]),
            part("Side L", "Sphere", c["hair"], [-0.15, -0.06, 0], [0.12, 0.26, 0.26]),
            part("Side R", "Sphere", c["hair"], [0.15, -0.06, 0], [0.12, 0.26, 0.26]),
        ]
    if kind == "short":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.07, -0.02], [0.35, 0.26, 0.35]),
            part("Quiff", "Sphere", c["hair"], [0, 0.15, 0.07], [0.2, 0.1, 0.16]),
        ]
    if kind == "stetson":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.03, -0.03], [0.35, 0.24, 0.35]),
            part("Hat Brim", "Cylinder", c["hat"], [0, 0.11, 0], [0.56, 0.02, 0.5]),
            part("Hat Crown", "Cylinder", c["hat"], [0, 0.2, 0], [0.28, 0.09, 0.26]),
            part("Hat Band", "Cylinder", "#2A1A10", [0, 0.14, 0], [0.29, 0.02, 0.27]),
            part("Badge", "Sphere", "#E8C64A", [-0.1, -0.45, 0.14], [0.06, 0.06, 0.02]),
        ]
    return [
        part("Hair", "Sphere", c["hair"], [0, 0.06, -0.03], [0.37, 0.28, 0.37]),
        part("Bun", "Sphere", c["hair"], [0, 0.2, -0.07], [0.16, 0.14, 0.16]),
        part("Glasses", "Cube", "#B8A070", [0, 0.03, 0.165], [0.2, 0.02, 0.01]),
    ]


def face(c):
    eye = lambda side: node(
        "Eye" + side, [(-0.07 if side == "L" else 0.07), 0.025, 0.15], None, [1, 1, 1],
        [], [part("Ball", "Sphere", "#F6F2EA", [0, 0, 0], [0.075, 0.085, 0.04]),
             part("Pupil", "Sphere", c["eyes"], [0, -0.003, 0.017], [0.045, 0.055, 0.02], Unlit=True)])
    brow = lambda side: part("Brow" + side, "Cube", c["hair"] if c["headwear"] != "bun" else "#8E8680",
                             [(-0.075 if side == "L" else 0.075), 0.085, 0.158], [0.075, 0.014, 0.015])
    return node("Face", children=[
        eye("L"), eye("R"), brow("L"), brow("R"),
        # The mouth is a holder so face clips can scale it from 1 (the shape keeps its own size below).
        node("Mouth", [0, -0.075, 0.158], [0, 0, 0], [1, 1, 1], children=[part("Lips", "Cube", "#8C3A3A", [0, 0, 0], [0.075, 0.016, 0.012])]),
        part("Nose", "Sphere", c["skin"], [0, -0.015, 0.17], [0.04, 0.05, 0.04]),
        part("CheekL", "Sphere", "#E89A8A", [-0.1, -0.045, 0.13], [0.05, 0.03, 0.02], Transparent=True),
        part("CheekR", "Sphere", "#E89A8A", [0.1, -0.045, 0.13], [0.05, 0.03, 0.02], Transparent=True),
    ])


def limb(name, position, color, length, width, cuff=None, cuff_color=None):
    children = [part("Mesh", "Capsule", color, [0, -length / 2, 0], [width, length / 2, width])]
    if cuff:
        children.append(part(cuff, "Sphere", cuff_color, [0, -length + 0.02, 0.02 if cuff == "Shoe" else 0],
                             [width * 1.1, width * 0.7, width * (1.7 if cuff == "Shoe" else 1.0)]))
    return node(name, position, [0, 0, 0], children=children)


def rig(c, body_color=None):
    top = body_color or c["top"]
    return node("Hips", [0, 0.92, 0], [0, 0, 0], children=[
        limb("LegL", [-0.1, 0, 0], c["legs"], 0.86, 0.15, "Shoe", c["shoes"]),
        limb("LegR", [0.1, 0, 0], c["legs"], 0.86, 0.15, "Shoe", c["shoes"]),
        node("Torso", [0, 0.02, 0], [0, 0, 0], children=[
            part("Body", "Capsule", top, [0, 0.3, 0], [0.4, 0.3, 0.27]),
            part("Collar", "Cylinder", c["skin"], [0, 0.6, 0], [0.11, 0.05, 0.11]),
            node("Head", [0, 0.74, 0], [0, 0, 0], children=[
                part("Skull", "Sphere", c["skin"], [0, 0, 0], [0.33, 0.35, 0.32]),
                *headwear(c),
                face(c),
            ]),
            limb("ArmL", [-0.25, 0.52, 0], top, 0.5, 0.11, "Hand", c["skin"]),
            limb("ArmR", [0.25, 0.52, 0], top, 0.5, 0.11, "Hand", c["skin"]),
        ]),
    ])


def skin_node_id(key, skin_id, joint):
    return "%sSkin_%s_%s" % (key.lower(), skin_id, joint)


def skinned_rig(key, c):
    """The rig with one node per outfit under each joint; only the default outfit's nodes start shown."""
    outfits = skins.STORES[key]["outfits"]

    def per_skin(joint, build):
        return [node(o["id"], [0, 0, 0], [0, 0, 0], components=None, children=build(o), id=skin_node_id(key, o["id"], joint),
                     **({} if o.get("default") else {"active": False})) for o in outfits]

    def arm(name, position, side):
        return node(name, position, [0, 0, 0], children=[
            part("Hand", "Sphere", c["skin"], [0, -0.48, 0], [0.121, 0.077, 0.11]),
            *per_skin(name, lambda o: skins.arm_parts(part, o, key, side)),
        ])

    def leg(name, position):
        return node(name, position, [0, 0, 0], children=per_skin(name, lambda o: skins.leg_parts(part, o, key)))

    return node("Hips", [0, 0.92, 0], [0, 0, 0], children=[
        leg("LegL", [-0.1, 0, 0]),
        leg("LegR", [0.1, 0, 0]),
        node("Torso", [0, 0.02, 0], [0, 0, 0], children=[
            *per_skin("Torso", lambda o: skins.torso_parts(part, o)),
            part("Collar", "Cylinder", c["skin"], [0, 0.6, 0], [0.11, 0.05, 0.11]),
            node("Head", [0, 0.74, 0], [0, 0, 0], children=[
                part("Skull", "Sphere", c["skin"], [0, 0, 0], [0.33, 0.35, 0.32]),
                *per_skin("Head", lambda o: skins.head_parts(part, o)),
                face(c),
            ]),
            arm("ArmL", [-0.25, 0.52, 0], "L"),
            arm("ArmR", [0.25, 0.52, 0], "R"),
        ]),
    ])


SKIN_JOINTS = ["Torso", "Head", "ArmL", "ArmR", "LegL", "LegR"]


def skin_components(key, ids):
    """The skin control (every outfit's nodes, by skin) and the listener that relays the character's skin event to it."""
    store = skins.STORES[key]
    folder = "Data/Skins/%s/" % key
    control = ids.get("skinControl") or key.lower() + "SkinControl"
    return control, [
        {"type": "PlayerSkinControl", "id": control, "fields": {
            "SkinDataStore": {"$asset": folder + "Store"},
            "SkinPropertyList": [{
                "SkinList": [{"$ref": skin_node_id(key, o["id"], j)} for j in SKIN_JOINTS],
                "SkinId": o["id"],
                "SkinType": {"$asset": folder + "Types/" + o["id"]},
            } for o in store["outfits"]],
            "CharSkinPrefsId": store["prefs"],
        }},
        {"type": "SkinEventListener", "fields": {
            "SkinEvent": {"$asset": folder + "SkinEvent"},
            "Response": [{"target": {"$ref": control}, "method": "OnSetSkinEvent"}],
        }},
    ]


def character(key, root_name=None, position=(0, 0, 0), yaw=180, idle="Idle", ids=None, graph="Animators/Character", saveable=True, skinned=False):
    """A kit character; skinned=True makes it a main character that wears its skins (only main characters do)."""
    c = CAST[key]
    ids = ids or {}
    h = c["height"]
    say = {"characterName": c["title"], "CharacterData": {"$asset": "Data/Characters/" + key}}
    extra = []
    if skinned:
        control, extra = skin_components(key, ids)
        say["charachterSkinControl"] = {"$ref": control}
    root = node(root_name or c["title"], list(position), [0, yaw, 0], components=[
        {"type": "Character", "id": ids.get("character"), "fields": say},
        {"type": "CharacterAnimationController", "id": ids.get("animation"), "fields": {"IdleAnimation": {"$asset": "Animations/Character/" + idle}}},
        {"type": "CharacterMovement", "id": ids.get("movement")},
        {"type": "SaveableObjectController", "fields": {"objectId": key.lower()}},
        *extra,
    ], children=[
        node("Model", [0, 0, 0], [0, 0, 0], [h, h, h],
             [{"type": "ClipAnimator", "id": ids.get("animator"), "fields": {"Graph": {"$asset": graph}}}],
             [skinned_rig(key, c) if skinned else rig(c), part("Shadow", "Cylinder", "#0C0A12", [0, 0.005, 0], [0.55, 0.005, 0.45], Transparent=True, Unlit=True)]),
    ])
    if not saveable:
        root["components"] = [comp for comp in root["components"] if comp["type"] != "SaveableObjectController"]
    for comp in root["components"] + root["children"][0]["components"]:
        if comp.get("id") is None:
            comp.pop("id", None)
    if ids.get("node"):
        root["id"] = ids["node"]
    return root


GHOST_BODY = "#D8F0FFB0"


def ghost(root_name="Ghost", position=(0, 0, 0), yaw=180, ids=None, active=True):
    ids = ids or {}
    g = node(root_name, list(position), [0, yaw, 0], components=[
        {"type": "Character", "fields": {"characterName": "The Lodger", "CharacterData": {"$asset": "Data/Characters/Ghost"}}},
        {"type": "CharacterAnimationController", "id": ids.get("animation"), "fields": {"IdleAnimation": {"$asset": "Animations/Ghost/Float"}}},
        {"type": "CharacterMovement", "id": ids.get("movement")},
    ], children=[
        node("Model", components=[{"type": "ClipAnimator", "fields": {"Graph": {"$asset": "Animators/Ghost"}}}], children=[
            node("Body", [0, 1.35, 0], [0, 0, 0], children=[
                part("Sheet", "Sphere", GHOST_BODY, [0, 0, 0], [0.7, 0.8, 0.62], Transparent=True, EmissionColor="#22384E"),
                part("Tail", "Capsule", GHOST_BODY, [0, -0.45, -0.04], [0.5, 0.35, 0.45], Transparent=True, EmissionColor="#22384E"),
                part("Wisp", "Sphere", GHOST_BODY, [0.05, -0.85, -0.1], [0.22, 0.18, 0.22], Transparent=True, EmissionColor="#22384E"),
                node("HandL", [-0.38, -0.1, 0.1], [0, 0, 0], components=[mesh("Sphere", GHOST_BODY, Transparent=True, EmissionColor="#22384E")], scale=[0.16, 0.2, 0.16]),
                node("HandR", [0.38, -0.1, 0.1], [0, 0, 0], components=[mesh("Sphere", GHOST_BODY, Transparent=True, EmissionColor="#22384E")], scale=[0.16, 0.2, 0.16]),
                node("Face", [0, 0.08, 0.27], children=[
                    node("EyeL", [-0.11, 0.02, 0], [0, 0, 0], [1, 1, 1], children=[part("Ball", "Sphere", "#1C2440", [0, 0, 0], [0.1, 0.15, 0.05], Unlit=True)]),
                    node("EyeR", [0.11, 0.02, 0], [0, 0, 0], [1, 1, 1], children=[part("Ball", "Sphere", "#1C2440", [0, 0, 0], [0.1, 0.15, 0.05], Unlit=True)]),
                    node("Mouth", [0, -0.13, 0], [0, 0, 0], [1, 1, 1], children=[part("Hole", "Sphere", "#1C2440", [0, 0, 0], [0.09, 0.05, 0.04], Unlit=True)]),
                ]),
            ]),
            part("Glow", "Cylinder", "#7FC8FF40", [0, 0.01, 0], [0.7, 0.005, 0.7], Transparent=True, Unlit=True),
        ]),
    ])
    if not active:
        g["active"] = False
    if ids.get("node"):
        g["id"] = ids["node"]
    for comp in g["components"]:
        if comp.get("id") is None:
            comp.pop("id", None)
    return g


# ---------------------------------------------------------------- clips

def key(t, v, interp="Smooth"):
    return {"Time": round(t, 4), "Value": r(v), "Interpolation": interp}


def curve(path, prop, keys):
    return {"Path": path, "Property": prop, "Keys": keys}


def wave_keys(length, base, amp, steps=8, phase=0.0, power=1):
    out = []
    for i in range(steps + 1):
        t = length * i / steps
        s = math.sin(2 * math.pi * (i / steps) + phase)
        if power == 2:
            s = abs(s)
        out.append(key(t, [b + a * s for b, a in zip(base, amp)]))
    return out


def hold(length, value):
    return [key(0, value, "Constant"), key(length, value, "Constant")]


BODY_JOINTS = ["Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR"]


def body_clip(name, length, loop=True, events=None, **joints):
    """Every body clip keys the hips' height and the rotation of every joint, so clips never leave a limb behind."""
    curves = [curve("Hips", "Position", joints.pop("hips_pos", hold(length, [0, 0.92, 0])))]
    defaults = {
        "hips": hold(length, [0, 0, 0]), "torso": hold(length, [0, 0, 0]), "head": hold(length, [0, 0, 0]),
        "armL": hold(length, [0, 0, -6]), "armR": hold(length, [0, 0, 6]),
        "legL": hold(length, [0, 0, 0]), "legR": hold(length, [0, 0, 0]),
    }
    defaults.update(joints)
    for path, k in zip(BODY_JOINTS, ["hips", "torso", "head", "armL", "armR", "legL", "legR"]):
        curves.append(curve(path, "Rotation", defaults[k]))
    fields = {"Name": name, "Length": length, "Loop": loop, "Curves": curves}
    if events:
        fields["Events"] = [{"Time": t, "Method": m} for t, m in events]
    return {"type": "AnimationClip", "fields": fields}


def keys(*pairs, interp="Smooth"):
    return [key(t, v, interp) for t, v in pairs]


FACE = "Hips/Torso/Head/Face/"


def face_clip(name, length, eyes=(1, 1, 1), mouth=(1, 1, 1), brow_y=0.0, brow_tilt=0.0, blink_at=None, mouth_keys=None):
    def eye_keys():
        if blink_at is None:
            return hold(length, list(eyes))
        closed = [eyes[0], 0.12, eyes[2]]
        return [key(0, list(eyes), "Constant"), key(blink_at, list(eyes), "Linear"), key(blink_at + 0.07, closed, "Linear"),
                key(blink_at + 0.16, list(eyes), "Constant"), key(length, list(eyes), "Constant")]

    curves = [
        curve(FACE + "EyeL", "Scale", eye_keys()),
        curve(FACE + "EyeR", "Scale", eye_keys()),
        curve(FACE + "Mouth", "Scale", mouth_keys or hold(length, list(mouth))),
        curve(FACE + "BrowL", "Position", hold(length, [-0.075, 0.085 + brow_y, 0.158])),
        curve(FACE + "BrowR", "Position", hold(length, [0.075, 0.085 + brow_y, 0.158])),
        curve(FACE + "BrowL", "Rotation", hold(length, [0, 0, -brow_tilt])),
        curve(FACE + "BrowR", "Rotation", hold(length, [0, 0, brow_tilt])),
    ]
    return {"type": "AnimationClip", "fields": {"Name": name, "Length": length, "Loop": True, "Curves": curves}}


def character_clips():
    clips = {}
    clips["Idle"] = body_clip(
        "Idle", 2.4,
        hips_pos=wave_keys(2.4, [0, 0.92, 0], [0, 0.006, 0], 6),
        torso=wave_keys(2.4, [1, 0, 0], [1.5, 0, 0], 6),
        head=wave_keys(2.4, [0, 0, 0], [1, 2, 0], 6, 1.0),
        armL=wave_keys(2.4, [0, 0, -6], [2, 0, -2], 6),
        armR=wave_keys(2.4, [0, 0, 6], [2, 0, 2], 6))
    clips["Talk"] = body_clip(
        "Talk", 1.6,
        torso=wave_keys(1.6, [2, 0, 0], [1, 4, 0], 8),
        head=wave_keys(1.6, [0, 0, 0], [-5, 5, 2], 8, 0.5),
        armL=hold(1.6, [0, 0, -6]),
        armR=[key(0, [-20, 0, 10]), key(0.4, [-45, 10, 20]), key(0.8, [-25, -5, 15]), key(1.2, [-50, 10, 25]), key(1.6, [-20, 0, 10])])
    clips["Walk"] = body_clip(
        "Walk", 1.0,
        hips_pos=wave_keys(1.0, [0, 0.92, 0], [0, 0.025, 0], 8, 0, 2),
        torso=wave_keys(1.0, [4, 0, 0], [0, 4, 0], 8),
        head=wave_keys(1.0, [0, 0, 0], [0, -3, 0], 8),
        armL=wave_keys(1.0, [0, 0, -6], [25, 0, 0], 8),
        armR=wave_keys(1.0, [0, 0, 6], [-25, 0, 0], 8),
        legL=wave_keys(1.0, [0, 0, 0], [-28, 0, 0], 8),
        legR=wave_keys(1.0, [0, 0, 0], [28, 0, 0], 8))
    clips["Run"] = body_clip(
        "Run", 0.6,
        hips_pos=wave_keys(0.6, [0, 0.9, 0], [0, 0.06, 0], 8, 0, 2),
        torso=hold(0.6, [14, 0, 0]),
        head=hold(0.6, [-8, 0, 0]),
        armL=wave_keys(0.6, [-10, 0, -10], [50, 0, 0], 8),
        armR=wave_keys(0.6, [-10, 0, 10], [-50, 0, 0], 8),
        legL=wave_keys(0.6, [-10, 0, 0], [-48, 0, 0], 8),
        legR=wave_keys(0.6, [-10, 0, 0], [48, 0, 0], 8))
    clips["Wave"] = body_clip(
        "Wave", 1.2,
        head=hold(1.2, [0, 0, -6]),
        armR=[key(0, [0, 0, 150]), key(0.3, [0, 0, 125]), key(0.6, [0, 0, 155]), key(0.9, [0, 0, 125]), key(1.2, [0, 0, 150])],
        torso=hold(1.2, [0, 0, 3]))
    clips["Point"] = body_clip(
        "Point", 1.0,
        armR=hold(1.0, [-85, 0, 8]),
        head=hold(1.0, [4, 4, 0]),
        torso=hold(1.0, [2, 8, 0]))
    clips["Scared"] = body_clip(
        "Scared", 0.5,
        hips_pos=hold(0.5, [0, 0.87, 0]),
        torso=wave_keys(0.5, [-10, 0, 0], [0, 0, 2], 6),
        head=wave_keys(0.5, [-6, 0, 0], [0, 5, 0], 6),
        armL=hold(0.5, [-60, 0, -45]),
        armR=hold(0.5, [-60, 0, 45]),
        legL=hold(0.5, [-8, 0, -4]),
        legR=hold(0.5, [4, 0, 4]))
    clips["Celebrate"] = body_clip(
        "Celebrate", 0.8,
        hips_pos=wave_keys(0.8, [0, 0.95, 0], [0, 0.14, 0], 8, 0, 2),
        head=hold(0.8, [-10, 0, 0]),
        armL=wave_keys(0.8, [0, 0, -160], [0, 0, 12], 8),
        armR=wave_keys(0.8, [0, 0, 160], [0, 0, -12], 8),
        legL=wave_keys(0.8, [-6, 0, 0], [-10, 0, 0], 8, 0, 2),
        legR=wave_keys(0.8, [-6, 0, 0], [-10, 0, 0], 8, 0, 2))
    clips["Sit"] = body_clip(
        "Sit", 2.4,
        hips_pos=hold(2.4, [0, 0.5, 0]),
        torso=wave_keys(2.4, [-4, 0, 0], [1, 0, 0], 6),
        head=wave_keys(2.4, [2, 0, 0], [1, 3, 0], 6),
        armL=hold(2.4, [-40, 0, -4]),
        armR=hold(2.4, [-40, 0, 4]),
        legL=hold(2.4, [-88, 0, 0]),
        legR=hold(2.4, [-88, 0, 0]))
    clips.update(action_clips())
    faces = {
        "Blink": face_clip("Blink", 3.4, blink_at=3.0),
        "Smile": face_clip("Smile", 3.4, eyes=(1, 0.75, 1), mouth=(1.6, 1.4, 1), brow_y=0.008, blink_at=2.6),
        "Surprised": face_clip("Surprised", 1.0, eyes=(1.25, 1.35, 1), brow_y=0.03,
                               mouth_keys=[key(0, [0.8, 3.2, 1]), key(0.5, [0.9, 3.8, 1]), key(1.0, [0.8, 3.2, 1])]),
        "Angry": face_clip("Angry", 3.0, eyes=(1, 0.7, 1), mouth=(1.2, 0.7, 1), brow_y=-0.012, brow_tilt=22, blink_at=2.5),
    }
    talk_face = face_clip("TalkFace", 0.6, blink_at=None,
                          mouth_keys=[key(0, [1, 1, 1]), key(0.15, [0.9, 2.6, 1]), key(0.3, [1.1, 1.2, 1]), key(0.45, [0.9, 2.2, 1]), key(0.6, [1, 1, 1])])
    faces["TalkFace"] = talk_face
    return clips, faces


def action_clips():
    """Fights, kicks and throws. One-shot clips hold their last pose; throws call their release method by an event."""
    c = {}
    guard_l, guard_r = [-48, 0, -22], [-48, 0, 22]
    c["FightIdle"] = body_clip(
        "FightIdle", 0.8,
        hips_pos=wave_keys(0.8, [0, 0.88, 0], [0, 0.02, 0], 8, 0, 2),
        torso=wave_keys(0.8, [6, 12, 0], [0, 3, 0], 8),
        head=hold(0.8, [-4, -8, 0]),
        armL=wave_keys(0.8, guard_l, [4, 0, 0], 8), armR=wave_keys(0.8, guard_r, [4, 0, 0], 8, 1.0),
        legL=hold(0.8, [-10, 0, -4]), legR=hold(0.8, [8, 0, 4]))
    c["Punch"] = body_clip(
        "Punch", 0.6, loop=False,
        torso=keys((0, [6, 12, 0]), (0.15, [8, -22, 0]), (0.6, [6, 10, 0])),
        armR=keys((0, guard_r), (0.15, [-95, 0, 4]), (0.35, [-95, 0, 4]), (0.6, guard_r)),
        armL=hold(0.6, guard_l), head=hold(0.6, [-4, -8, 0]),
        legL=hold(0.6, [-14, 0, -4]), legR=hold(0.6, [10, 0, 4]))
    c["Hook"] = body_clip(
        "Hook", 0.7, loop=False,
        torso=keys((0, [6, 12, 0]), (0.2, [10, 30, 0]), (0.7, [6, 10, 0])),
        armL=keys((0, guard_l), (0.2, [-90, 30, -40]), (0.4, [-90, 30, -40]), (0.7, guard_l)),
        armR=hold(0.7, guard_r), head=hold(0.7, [-4, -8, 0]),
        legL=hold(0.7, [-14, 0, -4]), legR=hold(0.7, [10, 0, 4]))
    c["Hit"] = body_clip(
        "Hit", 0.6, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.15, [0, 0.84, 0]), (0.6, [0, 0.88, 0])),
        torso=keys((0, [6, 0, 0]), (0.12, [-22, 0, 8]), (0.6, [4, 0, 0])),
        head=keys((0, [0, 0, 0]), (0.12, [-25, 10, 0]), (0.6, [0, 0, 0])),
        armL=keys((0, guard_l), (0.12, [-30, 0, -50]), (0.6, guard_l)),
        armR=keys((0, guard_r), (0.12, [-30, 0, 50]), (0.6, guard_r)))
    c["Dodge"] = body_clip(
        "Dodge", 0.6, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.18, [0, 0.72, 0]), (0.45, [0, 0.72, 0]), (0.6, [0, 0.88, 0])),
        torso=keys((0, [6, 0, 0]), (0.18, [24, 0, 22]), (0.45, [24, 0, 22]), (0.6, [6, 0, 0])),
        head=hold(0.6, [-8, 0, 0]), armL=hold(0.6, guard_l), armR=hold(0.6, guard_r),
        legL=keys((0, [0, 0, 0]), (0.18, [-40, 0, -8]), (0.45, [-40, 0, -8]), (0.6, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.18, [30, 0, 8]), (0.45, [30, 0, 8]), (0.6, [0, 0, 0])))
    c["KnockedOut"] = body_clip(
        "KnockedOut", 1.0, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.35, [0, 0.5, 0]), (0.7, [0, 0.16, 0]), (1.0, [0, 0.16, 0])),
        hips=keys((0, [0, 0, 0]), (0.35, [-30, 0, 0]), (0.7, [-84, 0, 0]), (1.0, [-84, 0, 0])),
        head=keys((0, [0, 0, 0]), (0.7, [10, 20, 0]), (1.0, [10, 20, 0])),
        armL=keys((0, guard_l), (0.7, [-150, 0, -30]), (1.0, [-160, 0, -40])),
        armR=keys((0, guard_r), (0.7, [-150, 0, 30]), (1.0, [-160, 0, 40])),
        legL=keys((0, [0, 0, 0]), (0.7, [-20, 0, -8]), (1.0, [-10, 0, -10])),
        legR=keys((0, [0, 0, 0]), (0.7, [-35, 0, 8]), (1.0, [-20, 0, 10])))
    c["Kick"] = body_clip(
        "Kick", 0.9, loop=False,
        torso=keys((0, [0, 0, 0]), (0.3, [-8, 0, 0]), (0.9, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.25, [15, 0, 0]), (0.4, [-55, 0, 0]), (0.6, [-50, 0, 0]), (0.9, [0, 0, 0])),
        armL=keys((0, [0, 0, -6]), (0.4, [-20, 0, -35]), (0.9, [0, 0, -6])),
        armR=keys((0, [0, 0, 6]), (0.4, [20, 0, 35]), (0.9, [0, 0, 6])))
    c["KickHard"] = body_clip(
        "KickHard", 0.9, loop=False,
        hips_pos=keys((0, [0, 0.92, 0]), (0.2, [0, 0.86, 0]), (0.45, [0, 0.95, 0]), (0.9, [0, 0.92, 0])),
        torso=keys((0, [0, 0, 0]), (0.2, [6, 0, 0]), (0.45, [-20, 0, 0]), (0.9, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.2, [30, 0, 0]), (0.4, [-95, 0, 0]), (0.6, [-90, 0, 0]), (0.9, [0, 0, 0])),
        armL=keys((0, [0, 0, -6]), (0.4, [-40, 0, -60]), (0.9, [0, 0, -6])),
        armR=keys((0, [0, 0, 6]), (0.4, [40, 0, 60]), (0.9, [0, 0, 6])))
    raised = [-150, 0, 14]
    c["ThrowAim"] = body_clip(
        "ThrowAim", 1.6,
        torso=wave_keys(1.6, [-4, -14, 0], [1, 2, 0], 6),
        armR=wave_keys(1.6, raised, [4, 0, 0], 6), armL=hold(1.6, [-40, 0, -20]),
        legL=hold(1.6, [-12, 0, 0]), legR=hold(1.6, [10, 0, 0]))
    c["TorchThrow"] = body_clip(
        "TorchThrow", 0.8, loop=False, events=[(0.22, "OnThrowTorchEvent")],
        torso=keys((0, [-4, -14, 0]), (0.22, [16, 10, 0]), (0.8, [4, 0, 0])),
        armR=keys((0, raised), (0.1, [-175, 0, 14]), (0.22, [-70, 0, 10]), (0.45, [-20, 0, 10]), (0.8, [0, 0, 6])),
        armL=keys((0, [-40, 0, -20]), (0.22, [-10, 0, -30]), (0.8, [0, 0, -6])),
        legL=keys((0, [-12, 0, 0]), (0.22, [-24, 0, 0]), (0.8, [0, 0, 0])),
        legR=keys((0, [10, 0, 0]), (0.22, [20, 0, 0]), (0.8, [0, 0, 0])))
    # The wind-up ends at 0.37 s, where the basketball game stops the animator and holds the pose.
    c["BallThrow"] = body_clip(
        "BallThrow", 1.1, loop=False, events=[(0.6, "OnThrowTorchEvent")],
        hips_pos=keys((0, [0, 0.92, 0]), (0.37, [0, 0.78, 0]), (0.6, [0, 1.02, 0]), (1.1, [0, 0.92, 0])),
        torso=keys((0, [0, 0, 0]), (0.37, [14, 0, 0]), (0.6, [-6, 0, 0]), (1.1, [0, 0, 0])),
        armL=keys((0, [-40, 0, -10]), (0.37, [-120, 0, -12]), (0.6, [-170, 0, -8]), (1.1, [-30, 0, -6])),
        armR=keys((0, [-40, 0, 10]), (0.37, [-120, 0, 12]), (0.6, [-170, 0, 8]), (1.1, [-30, 0, 6])),
        legL=keys((0, [0, 0, 0]), (0.37, [-30, 0, 0]), (0.6, [0, 0, 0]), (1.1, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.37, [-30, 0, 0]), (0.6, [0, 0, 0]), (1.1, [0, 0, 0])))
    c["BallHold"] = body_clip(
        "BallHold", 1.6,
        hips_pos=wave_keys(1.6, [0, 0.92, 0], [0, 0.01, 0], 6),
        armL=hold(1.6, [-40, 0, -10]), armR=hold(1.6, [-40, 0, 10]))
    return c


def thrower_graph():
    """The throwers' model graph: an aiming or holding idle, left by a trigger for the throw, which holds its last pose."""
    return {"type": "AnimatorGraph", "fields": {
        "Name": "Thrower",
        "Parameters": [{"Name": "TorchThrowing", "Kind": "Trigger"}],
        "Slots": [
            {"Name": "Aim", "Clip": {"$asset": "Animations/Character/ThrowAim"}},
            {"Name": "TorchThrow", "Clip": {"$asset": "Animations/Character/TorchThrow"}},
        ],
        "Layers": [
            {"Name": "Torch", "DefaultState": "Aim",
             "States": [{"Name": "Aim", "Slot": "Aim"}, {"Name": "TorchThrow", "Slot": "TorchThrow"}],
             "Transitions": [{"From": "Aim", "To": "TorchThrow", "BlendSeconds": 0.08, "Conditions": [{"Parameter": "TorchThrowing", "Mode": "IsTrue"}]}]},
        ],
    }}


def ball_thrower_graph():
    return {"type": "AnimatorGraph", "fields": {
        "Name": "BallThrower",
        "Parameters": [{"Name": "Throw", "Kind": "Trigger"}],
        "Slots": [
            {"Name": "Hold", "Clip": {"$asset": "Animations/Character/BallHold"}},
            {"Name": "BallThrow", "Clip": {"$asset": "Animations/Character/BallThrow"}},
        ],
        "Layers": [
            {"Name": "Ball", "DefaultState": "Hold",
             "States": [{"Name": "Hold", "Slot": "Hold"}, {"Name": "BallThrow", "Slot": "BallThrow"}],
             "Transitions": [{"From": "Hold", "To": "BallThrow", "BlendSeconds": 0.05, "Conditions": [{"Parameter": "Throw", "Mode": "IsTrue"}]}]},
        ],
    }}


def ghost_clips():
    body = {"type": "AnimationClip", "fields": {"Name": "Float", "Length": 2.4, "Loop": True, "Curves": [
        curve("Body", "Position", wave_keys(2.4, [0, 1.35, 0], [0, 0.12, 0], 8)),
        curve("Body", "Rotation", wave_keys(2.4, [0, 0, 0], [3, 0, 5], 8, 0.8)),
        curve("Body/HandL", "Position", wave_keys(2.4, [-0.38, -0.1, 0.1], [0, 0.06, 0], 8, 1.5)),
        curve("Body/HandR", "Position", wave_keys(2.4, [0.38, -0.1, 0.1], [0, 0.06, 0], 8, 2.5)),
    ]}}
    spook = {"type": "AnimationClip", "fields": {"Name": "Spook", "Length": 0.8, "Loop": True, "Curves": [
        curve("Body", "Position", wave_keys(0.8, [0, 1.5, 0], [0, 0.05, 0], 8)),
        curve("Body", "Rotation", wave_keys(0.8, [-8, 0, 0], [0, 0, 6], 8)),
        curve("Body/HandL", "Position", hold(0.8, [-0.48, 0.25, 0.2])),
        curve("Body/HandR", "Position", hold(0.8, [0.48, 0.25, 0.2])),
    ]}}
    blink = {"type": "AnimationClip", "fields": {"Name": "GhostBlink", "Length": 4.0, "Loop": True, "Curves": [
        curve("Body/Face/EyeL", "Scale", [key(0, [1, 1, 1], "Constant"), key(3.6, [1, 1, 1], "Linear"), key(3.7, [1, 0.1, 1], "Linear"), key(3.8, [1, 1, 1], "Constant"), key(4, [1, 1, 1])]),
        curve("Body/Face/EyeR", "Scale", [key(0, [1, 1, 1], "Constant"), key(3.6, [1, 1, 1], "Linear"), key(3.7, [1, 0.1, 1], "Linear"), key(3.8, [1, 1, 1], "Constant"), key(4, [1, 1, 1])]),
        curve("Body/Face/Mouth", "Scale", hold(4.0, [1, 1, 1])),
    ]}}
    wail = {"type": "AnimationClip", "fields": {"Name": "GhostWail", "Length": 1.0, "Loop": True, "Curves": [
        curve("Body/Face/EyeL", "Scale", hold(1.0, [1.3, 1.2, 1])),
        curve("Body/Face/EyeR", "Scale", hold(1.0, [1.3, 1.2, 1])),
        curve("Body/Face/Mouth", "Scale", wave_keys(1.0, [1.4, 3.0, 1], [0.1, 0.6, 0], 8)),
    ]}}
    return {"Float": body, "Spook": spook, "GhostBlink": blink, "GhostWail": wail}


def slot_graph(name, body_default, face_default):
    def layer(layer_name, slot, parameter, start):
        return {
            "Name": layer_name, "DefaultState": start,
            "States": [{"Name": slot + "1", "Slot": slot + "1", "SpeedParameter": "AnimationSpeed"},
                       {"Name": slot + "2", "Slot": slot + "2", "SpeedParameter": "AnimationSpeed"}],
            "Transitions": [
                {"From": slot + "1", "To": slot + "2", "BlendSeconds": 0.25, "Conditions": [{"Parameter": parameter, "Mode": "IsTrue"}]},
                {"From": slot + "2", "To": slot + "1", "BlendSeconds": 0.25, "Conditions": [{"Parameter": parameter, "Mode": "IsFalse"}]},
            ],
        }

    return {"type": "AnimatorGraph", "fields": {
        "Name": name,
        "Parameters": [
            {"Name": "BeginAnimation", "Kind": "Bool", "Default": 0},
            {"Name": "BeginFaceAnimation", "Kind": "Bool", "Default": 1},
            {"Name": "AnimationSpeed", "Kind": "Float", "Default": 1},
        ],
        "Slots": [
            {"Name": "Idle1", "Clip": {"$asset": body_default}}, {"Name": "Idle2", "Clip": {"$asset": body_default}},
            {"Name": "FaceIdle1", "Clip": {"$asset": face_default}}, {"Name": "FaceIdle2", "Clip": {"$asset": face_default}},
        ],
        # The face starts in slot 2 (the controller's face flag starts true), so the first face clip blends in.
        "Layers": [layer("Body", "Idle", "BeginAnimation", "Idle1"), layer("Face", "FaceIdle", "BeginFaceAnimation", "FaceIdle2")],
    }}


# ---------------------------------------------------------------- room props

WOOD = "#7A5234"
WOOD_DARK = "#4F3422"
PLASTER = "#4B5468"
TRIM = "#2E3446"


def prop_wall(name="Wall", position=(0, 0, 0), width=6.0, height=3.2, yaw=0, color=PLASTER):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Plaster", "Cube", color, [0, height / 2, 0], [width, height, 0.12]),
        part("Skirting", "Cube", TRIM, [0, 0.08, -0.07], [width, 0.16, 0.04]),
        part("Rail", "Cube", TRIM, [0, 1.0, -0.07], [width, 0.05, 0.03]),
    ])


def prop_floor(name="Floor", position=(0, 0, 0), width=6.0, depth=6.0):
    boards = [part("Boards", "Cube", "#5C4030", [0, -0.05, 0], [width, 0.1, depth])]
    for i in range(int(width / 0.5)):
        x = -width / 2 + 0.25 + i * 0.5
        boards.append(part("Seam %d" % (i + 1), "Cube", "#4A3326", [x + 0.24, 0.001, 0], [0.015, 0.002, depth]))
    boards.append(part("Rug", "Cylinder", "#6E3A4A", [0, 0.01, 0.3], [2.4, 0.01, 1.6]))
    boards.append(part("Rug Border", "Cylinder", "#C9A45A", [0, 0.008, 0.3], [2.6, 0.01, 1.75]))
    return node(name, list(position), children=boards)


def prop_door(name="Door", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", TRIM, [0, 1.12, 0.02], [1.05, 2.24, 0.1]),
        part("Panel", "Cube", "#6E3B2A", [0, 1.05, -0.03], [0.9, 2.1, 0.06]),
        part("Panel Inset Top", "Cube", "#5E3022", [0, 1.5, -0.065], [0.6, 0.7, 0.02]),
        part("Panel Inset Bottom", "Cube", "#5E3022", [0, 0.6, -0.065], [0.6, 0.7, 0.02]),
        part("Knob", "Sphere", "#D8B25A", [0.33, 1.0, -0.1], [0.07, 0.07, 0.07]),
    ])


def prop_hinged_door(name="HingedDoor", position=(0, 0, 0), yaw=0):
    """A door in an open frame whose leaf turns about its hinge (the leaf's origin, on the left): closed at yaw 0."""
    return node(name, list(position), [0, yaw, 0], children=[
        part("Jamb L", "Cube", TRIM, [-0.5, 1.12, 0], [0.08, 2.24, 0.16]),
        part("Jamb R", "Cube", TRIM, [0.5, 1.12, 0], [0.08, 2.24, 0.16]),
        part("Lintel", "Cube", TRIM, [0, 2.2, 0], [1.08, 0.1, 0.16]),
        node("Leaf", [-0.45, 0, 0], [0, 0, 0], children=[
            part("Panel", "Cube", "#6E3B2A", [0.45, 1.05, 0], [0.9, 2.1, 0.06]),
            part("Panel Inset Top", "Cube", "#5E3022", [0.45, 1.5, -0.035], [0.6, 0.7, 0.02]),
            part("Panel Inset Bottom", "Cube", "#5E3022", [0.45, 0.6, -0.035], [0.6, 0.7, 0.02]),
            part("Knob", "Sphere", "#D8B25A", [0.78, 1.0, -0.07], [0.07, 0.07, 0.07]),
        ]),
    ])


def prop_window(name="Window", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", TRIM, [0, 0, 0.02], [1.2, 1.4, 0.1]),
        part("Night", "Cube", "#28406A", [0, 0, -0.02], [1.04, 1.24, 0.02], Unlit=True),
        part("Moon", "Sphere", "#F4F0D8", [0.25, 0.3, -0.035], [0.22, 0.22, 0.02], Unlit=True),
        part("Mullion", "Cube", TRIM, [0, 0, -0.04], [0.05, 1.24, 0.03]),
        part("Transom", "Cube", TRIM, [0, 0.05, -0.04], [1.04, 0.05, 0.03]),
        part("Sill", "Cube", WOOD, [0, -0.74, -0.08], [1.35, 0.06, 0.2]),
        part("Curtain L", "Cube", "#7A2E3A", [-0.68, 0.02, -0.09], [0.26, 1.6, 0.05]),
        part("Curtain R", "Cube", "#7A2E3A", [0.68, 0.02, -0.09], [0.26, 1.6, 0.05]),
    ])


def prop_table(name="Table", position=(0, 0, 0), yaw=0):
    legs = [part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, 0.36, z], [0.07, 0.72, 0.07])
            for i, (x, z) in enumerate([(-0.5, -0.3), (0.5, -0.3), (-0.5, 0.3), (0.5, 0.3)])]
    return node(name, list(position), [0, yaw, 0], children=[part("Top", "Cube", WOOD, [0, 0.74, 0], [1.2, 0.06, 0.75]), *legs,
                                                               part("Cloth", "Cube", "#D8CDB8", [0, 0.775, 0], [0.6, 0.01, 0.6])])


def prop_chair(name="Chair", position=(0, 0, 0), yaw=0):
    legs = [part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, 0.22, z], [0.05, 0.44, 0.05])
            for i, (x, z) in enumerate([(-0.2, -0.2), (0.2, -0.2), (-0.2, 0.2), (0.2, 0.2)])]
    return node(name, list(position), [0, yaw, 0], children=[
        part("Seat", "Cube", WOOD, [0, 0.46, 0], [0.48, 0.05, 0.48]),
        part("Cushion", "Cube", "#8C4A5A", [0, 0.5, 0], [0.42, 0.04, 0.42]),
        part("Back", "Cube", WOOD, [0, 0.85, -0.22], [0.48, 0.7, 0.05]),
        *legs])


def prop_bed(name="Bed", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", WOOD_DARK, [0, 0.2, 0], [1.0, 0.3, 2.0]),
        part("Mattress", "Cube", "#E4DCCB", [0, 0.42, 0], [0.94, 0.16, 1.92]),
        part("Blanket", "Cube", "#3F6A8A", [0, 0.5, 0.25], [0.98, 0.06, 1.3]),
        part("Pillow", "Cube", "#F2ECE0", [0, 0.55, -0.72], [0.7, 0.1, 0.32]),
        part("Headboard", "Cube", WOOD, [0, 0.6, -1.0], [1.0, 1.0, 0.08]),
    ])


def prop_bookshelf(name="Bookshelf", position=(0, 0, 0), yaw=0):
    parts = [part("Case", "Cube", WOOD_DARK, [0, 1.0, 0.02], [1.1, 2.0, 0.36])]
    colors = ["#8C3B3B", "#3B6A8C", "#C9962E", "#4E7A4A", "#7A4B8C", "#B8683A", "#2F7F86"]
    n = 0
    for shelf in range(4):
        y = 0.22 + shelf * 0.46
        parts.append(part("Shelf %d" % (shelf + 1), "Cube", WOOD, [0, y - 0.02, -0.17], [1.02, 0.03, 0.05]))
        x = -0.46
        while x < 0.42:
            w = 0.06 + ((n * 7) % 5) * 0.012
            h = 0.26 + ((n * 3) % 4) * 0.03
            parts.append(part("Book %d" % (n + 1), "Cube", colors[n % len(colors)], [x + w / 2, y + h / 2, -0.12], [w, h, 0.24]))
            x += w + 0.01
            n += 1
    return node(name, list(position), [0, yaw, 0], children=parts)


def prop_lamp(name="Lamp", position=(0, 0, 0), ids=None, lit=False):
    ids = ids or {}
    glow = node("Glow", [0, 0.55, 0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFB35C", "Intensity": 1.8, "Range": 4.5}}],
                children=[part("Bulb", "Sphere", "#FFE2A8", [0, 0, 0], [0.1, 0.1, 0.1], Unlit=True)], id=ids.get("glow", "lampGlow"))
    lamp = node(name, list(position), components=[{"type": "PointLightHolder", "id": ids.get("holder", "lamp"), "fields": {"childObject": {"$ref": glow["id"]}}}], children=[
        part("Base", "Cylinder", "#3A3024", [0, 0.03, 0], [0.22, 0.03, 0.22]),
        part("Stem", "Cylinder", "#B89A5A", [0, 0.3, 0], [0.04, 0.27, 0.04]),
        part("Shade", "Cylinder", "#E8D8B0C0", [0, 0.6, 0], [0.36, 0.12, 0.36], Transparent=True, EmissionColor="#402810"),
        glow,
    ])
    return lamp


PROPS = {
    "Wall": prop_wall, "Floor": prop_floor, "Door": prop_door, "Window": prop_window, "Table": prop_table,
    "Chair": prop_chair, "Bed": prop_bed, "Bookshelf": prop_bookshelf, "Lamp": prop_lamp,
    "HingedDoor": prop_hinged_door,
}


# ---------------------------------------------------------------- the parlour level

def ref(i):
    return {"$ref": i}


def call(target, method, arg=None):
    c = {"target": ref(target), "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def asset(path):
    return {"$asset": path}


def step(description, delay, *calls):
    return {"Description": description, "PostDelay": delay, "engineEvent": list(calls)}


def clip(name):
    return asset("Animations/Character/" + name)


def marker(name, i, position, rotation=(0, 0, 0)):
    return node(name, list(position), list(rotation), id=i)


def sound_holder(name, i, record):
    return node(name, components=[{"type": "SoundHolder", "id": i, "fields": {"soundData": asset("Data/Sounds/" + record)}}])


def parlour():
    room = node("Parlour", [0, 0, 3], children=[
        prop_floor("Floor", [0, 0, 0], 6, 6),
        prop_wall("Back Wall", [0, 0, 2.2], 6),
        prop_wall("Left Wall", [-2.2, 0, 0], 6, yaw=-90, color="#434B5E"),
        prop_wall("Right Wall", [2.2, 0, 0], 6, yaw=90, color="#434B5E"),
        prop_window("Window", [0.35, 1.75, 2.13]),
        prop_door("Door", [1.55, 0, 2.13]),
        prop_bookshelf("Bookshelf", [-1.55, 0, 1.95]),
        prop_table("Table", [0.25, 0, 0.7]),
        prop_chair("Chair", [-0.7, 0, 0.95], yaw=150),
        prop_lamp("Lamp", [0.55, 0.78, 0.75]),
        node("Picture", [-0.6, 2.05, 2.13], children=[part("Frame", "Cube", "#B89A5A", [0, 0, 0], [0.55, 0.7, 0.04]),
                                                       part("Portrait", "Cube", "#3A4A3A", [0, 0, -0.025], [0.45, 0.6, 0.01], Unlit=True),
                                                       part("Figure", "Sphere", "#8A9A8A", [0, 0.05, -0.035], [0.18, 0.26, 0.01], Unlit=True)]),
        node("Sparks", [0.35, 1.6, 1.7], [-90, 0, 0], components=[
            {"type": "ParticleEffect", "fields": {
                "PlayOnWake": False, "Looping": False, "Duration": 0.6, "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": 60}],
                "StartLifetime": 1.4, "StartSpeed": 1.8, "StartSize": 0.07, "GravityScale": -0.05, "ConeAngle": 70,
                "StartColor": "#BFE8FF", "Additive": True, "Seed": 11,
                "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.5, "Color": "#8FD0FFC0"}, {"Time": 1, "Color": "#20406000"}]},
            }},
            {"type": "ParticleController", "id": "sparks"},
        ]),
        # The cast. Alice enters by the door; Bram waits by the bookshelf; Cleo sits in the chair.
        character("Alice", "Alice", [1.5, 0, 1.4], 200, ids={"node": "alice", "character": "aliceSay", "animation": "aliceAnim", "movement": "aliceMove"}, skinned=True),
        character("Bram", "Bram", [-1.05, 0, 0.35], 160, ids={"node": "bram", "character": "bramSay", "animation": "bramAnim", "movement": "bramMove"}),
        character("Cleo", "Aunt Cleo", [-0.7, 0.0, 0.9], 150, idle="Sit", ids={"node": "cleo", "character": "cleoSay", "animation": "cleoAnim", "movement": "cleoMove"}),
        ghost("Ghost", [0.35, 0, 1.55], 180, ids={"node": "ghost", "animation": "ghostAnim", "movement": "ghostMove"}, active=False),
        # Where people go and where the camera looks from.
        marker("Alice Spot", "aliceSpot", [0.55, 0, -0.15]),
        marker("Bram Hide", "bramHide", [-0.95, 0, -0.7]),
        marker("Cleo Stand", "cleoStand", [-0.35, 0, 0.2]),
        marker("Cam Wide", "camWide", [0, 2.35, -3.8], [13, 0, 0]),
        marker("Cam Close", "camClose", [-0.05, 1.8, -2.5], [9, -4, 0]),
        marker("Cam Ghost", "camGhost", [0.3, 1.9, -0.8], [2, 2, 0]),
    ])
    room["children"] += [
        sound_holder("Footsteps", "steps", "Footsteps"),
        sound_holder("Creak", "creak", "Creak"),
        sound_holder("Wail", "wail", "GhostWail"),
        node("Ambience", components=[
            {"type": "SoundSource", "fields": {"Clip": asset("Sounds/calm_loop"), "Loop": True, "Volume": 0.35}},
            {"type": "AudioController", "id": "ambience"},
        ]),
    ]

    s1 = [
        step("dusk in the parlour", 0.6,
             call("level", "LightSetting", asset("Data/Lights/ParlourDusk")),
             call("level", "SetCameraTransform", ref("camWide")),
             call("ambience", "Play"),
             call("cleoAnim", "BeginAnimationDirect", clip("Sit")),
             call("cleoAnim", "BeginFaceAnimation", clip("Blink"))),
        step("Alice walks in", 2.2,
             call("aliceMove", "MoveAndLookDirection", ref("aliceSpot")),
             call("aliceAnim", "BeginAnimation", clip("Walk")),
             call("steps", "PlaySound", False)),
        step("Alice talks", 2.4,
             call("aliceSay", "SetSpeech", "e2_l1_alice_hello"),
             call("aliceAnim", "BeginAnimation", clip("Talk")),
             call("aliceAnim", "BeginFaceAnimation", clip("Smile"))),
        step("Bram points at the window", 2.4,
             call("bramMove", "LookAt", ref("alice")),
             call("bramSay", "SetSpeechLeft", "e2_l1_bram_window"),
             call("bramAnim", "BeginAnimation", clip("Point")),
             call("aliceAnim", "BeginIdle"),
             call("aliceMove", "LookAt", ref("bram"))),
        step("closer, the lamp comes on", 1.6,
             call("level", "MoveCameraTransformByDuration", ref("camClose")),
             call("lamp", "SetLightActive", True),
             call("level", "LightSetting", asset("Data/Lights/ParlourLamp")),
             call("creak", "PlaySound", False),
             call("bramAnim", "BeginIdle"),
             call("level", "SetSpeechTextActive", False)),
        step("the ghost appears", 2.6,
             call("ghost", "SetActive", True),
             call("sparks", "Play"),
             call("wail", "PlaySound", False),
             call("ghostAnim", "BeginFaceAnimation", asset("Animations/Ghost/GhostWail")),
             call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Spook")),
             call("aliceAnim", "BeginAnimation", clip("Scared")),
             call("aliceAnim", "BeginFaceAnimation", clip("Surprised")),
             call("bramMove", "RunAndLookDirection", ref("bramHide")),
             call("bramAnim", "BeginAnimation", clip("Run")),
             call("bramAnim", "BeginFaceAnimation", clip("Surprised")),
             call("aliceSay", "SetSpeech", "e2_l1_alice_ghost")),
        step("Aunt Cleo is not impressed", 2.6,
             call("level", "MoveCameraTransform", ref("camWide")),
             call("cleoMove", "MoveAndLookDirection", ref("cleoStand")),
             call("cleoAnim", "BeginAnimation", clip("Walk")),
             call("cleoAnim", "BeginFaceAnimation", clip("Angry")),
             call("cleoSay", "SetSpeechLeft", "e2_l1_cleo_lodger"),
             call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Float")),
             call("ghostAnim", "BeginDefaultFaceAnimation")),
        step("on to the welcome", 0, call("s2", "Play")),
    ]
    s2 = [
        step("everyone cheers", 2.4,
             call("aliceMove", "LookAt", ref("camWide")),
             call("bramMove", "LookAt", ref("camWide")),
             call("aliceAnim", "BeginAnimation", clip("Celebrate")),
             call("aliceAnim", "BeginFaceAnimation", clip("Smile")),
             call("bramAnim", "BeginAnimation", clip("Wave")),
             call("bramAnim", "BeginFaceAnimation", clip("Smile")),
             call("cleoAnim", "BeginFaceAnimation", clip("Smile")),
             call("cleoAnim", "BeginAnimation", clip("Talk")),
             call("bramSay", "SetSpeechLeft", "e2_l1_bram_welcome")),
        step("level won", 0, call("level", "SetSpeechTextActive", False), call("level", "LevelComplete")),
    ]
    level = node("Parlour Level", components=[{
        "type": "LevelControllerBase", "id": "level",
        "fields": {"SequenceSystemBases": [ref("s1"), ref("s2")], "firstLevel": ref("s1"), "levelId": 1, "stageName": "The Parlour"},
    }], children=[
        room,
        node("Stage 1", components=[{"type": "MainSequence", "id": "s1", "fields": {"stageId": 1, "EventDelayPairs": s1}}]),
        node("Stage 2", components=[{"type": "MainSequence", "id": "s2", "fields": {"stageId": 2, "isFinalStage": True, "EventDelayPairs": s2}}]),
    ])
    return {"nodes": [level]}


# ---------------------------------------------------------------- write everything

def main():
    clips, faces = character_clips()
    for name, c in {**clips, **faces}.items():
        write("Animations/Character/%s.json" % name, c)
    for name, c in ghost_clips().items():
        write("Animations/Ghost/%s.json" % name, c)
    write("Animators/Character.json", slot_graph("Character", "Animations/Character/Idle", "Animations/Character/Blink"),
          "Two body slots and two face slots; the bools pick the slot shown and the speed scales every state.")
    write("Animators/Ghost.json", slot_graph("Ghost", "Animations/Ghost/Float", "Animations/Ghost/GhostBlink"))
    write("Animators/Thrower.json", thrower_graph(), "The torch thrower: aims until the trigger, then throws once; the clip's release frame calls OnThrowTorchEvent.")
    write("Animators/BallThrower.json", ball_thrower_graph(), "The ball thrower: holds the ball until the trigger, then throws once; the clip's release frame calls OnThrowTorchEvent.")

    for key_ in CAST:
        main = key_ in skins.STORES
        write("Kit/Characters/%s.json" % key_, {"nodes": [character(key_, skinned=main)]})
        fields = {}
        if main:
            fields = {"SkinDataStore": asset("Data/Skins/%s/Store" % key_), "SkinEvent": asset("Data/Skins/%s/SkinEvent" % key_)}
        write("Data/Characters/%s.json" % key_, {"type": "CharacterData", "fields": fields})
    skins.records(write)
    skins.pictures(ROOT)
    write("Kit/Ghost.json", {"nodes": [ghost()]})
    write("Data/Characters/Ghost.json", {"type": "CharacterData", "fields": {}})
    for name, make in PROPS.items():
        write("Kit/Props/%s.json" % name, {"nodes": [make(name)]})

    write("Data/Lights/ParlourDusk.json", {"type": "LightSettings", "fields": {"Color": "#9FB4E8", "Intensity": 0.65, "Rotation": [38, -150, 0]}},
          "Moonlight through the window: cool and low.")
    write("Data/Lights/ParlourLamp.json", {"type": "LightSettings", "fields": {"Color": "#FFE3C0", "Intensity": 1.05, "Rotation": [48, -30, 0]}},
          "The lamp is on: warm and bright.")
    write("Data/Sounds/Footsteps.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/footsteps")], "Volume": 0.7}})
    write("Data/Sounds/Creak.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/whoosh")], "Volume": 0.6, "Pitch": 0.7}})
    write("Data/Sounds/GhostWail.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/ghost")], "Volume": 0.9, "delay": 0.1}})
    # The parlour is episode 1's third level: tools/ContentKit/make_episodes.py builds it on parlour().


if __name__ == "__main__":
    main()
