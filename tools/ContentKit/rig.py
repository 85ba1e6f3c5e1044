"""The shared character rig: hips, legs, torso, head with headwear and face, arms; and the skinned
form that has one node per outfit under each joint (outfits from skins.py)."""
from . import skins
from .nodes import node, part


def headwear(c):
    kind = c["headwear"]
    if kind == "ponytail":
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.06, -0.02], [0.37, 0.3, 0.37]),
            part("Fringe", "Sphere", c["hair"], [0, 0.12, 0.08], [0.3, 0.12, 0.2]),
            part("Ponytail", "Capsule", c["hair"], [0, -0.02, -0.2], [0.1, 0.1, 0.1], rotation=[35, 0, 0]),
        ]
    if kind == "beanie":
        # The brim sits on the brows, above the eyes (their tops are 0.07 above the head's centre).
        return [
            part("Hair", "Sphere", c["hair"], [0, 0.03, -0.03], [0.36, 0.26, 0.36]),
            part("Hat", "Sphere", c["hat"], [0, 0.15, 0], [0.38, 0.24, 0.38]),
            part("Hat Brim", "Cylinder", c["hat"], [0, 0.1, 0], [0.39, 0.03, 0.39]),
            part("Pompom", "Sphere", "#E8D9C0", [0, 0.29, 0], [0.09, 0.09, 0.09]),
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
            *per_skin(name, lambda o: skins.arm_parts(o, key, side)),
        ])

    def leg(name, position):
        return node(name, position, [0, 0, 0], children=per_skin(name, lambda o: skins.leg_parts(o, key)))

    return node("Hips", [0, 0.92, 0], [0, 0, 0], children=[
        leg("LegL", [-0.1, 0, 0]),
        leg("LegR", [0.1, 0, 0]),
        node("Torso", [0, 0.02, 0], [0, 0, 0], children=[
            *per_skin("Torso", lambda o: skins.torso_parts(o)),
            part("Collar", "Cylinder", c["skin"], [0, 0.6, 0], [0.11, 0.05, 0.11]),
            node("Head", [0, 0.74, 0], [0, 0, 0], children=[
                part("Skull", "Sphere", c["skin"], [0, 0, 0], [0.33, 0.35, 0.32]),
                *per_skin("Head", lambda o: skins.head_parts(o)),
                face(c),
            ]),
            arm("ArmL", [-0.25, 0.52, 0], "L"),
            arm("ArmR", [0.25, 0.52, 0], "R"),
        ]),
    ])
