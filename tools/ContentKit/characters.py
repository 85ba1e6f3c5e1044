"""The cast: each kit character's palette, the character template on the shared rig (a main
character also wears its skins) and the ghost."""
from . import skins
from .nodes import mesh, node, part
from .rig import rig, skin_node_id, skinned_rig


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
