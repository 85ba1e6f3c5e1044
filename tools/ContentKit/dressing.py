"""How the episodes dress the mini-game gallery's set-ups for the story.

The gallery's builders hand over each game's set-up (gallery.gallery_level): the world around the
game, the game's node and the steps of its three stages; make_minigames.games() gathers them, so an
episode level starts from exactly the set-up its game is played and tested in.

The dressing helpers work on those node trees: find nodes and components by id, give the
characters the ids the story's verbs use, turn a character into another one of the kit (or into its
skinned main-character form), and move a level's fixed screen words into the text table.
"""
import math
import re

from .characters import CAST, character
from .props import PROPS


# ---------------------------------------------------------------- walking node trees

def walk(nodes):
    """Every node of a list of trees, depth first, parents before children."""
    for n in nodes:
        yield n
        yield from walk(n.get("children", []))


def find(nodes, node_id=None, name=None):
    for n in walk(nodes):
        if (node_id is not None and n.get("id") == node_id) or (name is not None and n.get("name") == name):
            return n
    raise KeyError("no node %s" % (node_id or name))


def component(nodes, comp_id):
    for n in walk(nodes):
        for c in n.get("components", []):
            if c.get("id") == comp_id:
                return c
    raise KeyError("no component %s" % comp_id)


def components(nodes, type_name):
    for n in walk(nodes):
        for c in n.get("components", []):
            if c["type"] == type_name:
                yield n, c


def ids_in(value, out):
    """Every "id" of nodes and components in a JSON value."""
    if isinstance(value, dict):
        if isinstance(value.get("id"), str):
            out.add(value["id"])
        for v in value.values():
            ids_in(v, out)
    elif isinstance(value, list):
        for v in value:
            ids_in(v, out)
    return out


def rename_ids(value, renames):
    """Renames ids and the references to them ({"$ref"} and event-binding targets), in place."""
    if isinstance(value, dict):
        if isinstance(value.get("id"), str) and value["id"] in renames:
            value["id"] = renames[value["id"]]
        if isinstance(value.get("$ref"), str) and value["$ref"] in renames:
            value["$ref"] = renames[value["$ref"]]
        for v in value.values():
            rename_ids(v, renames)
    elif isinstance(value, list):
        for v in value:
            rename_ids(v, renames)
    return value


def prefixed(setup, prefix, keep=("level",)):
    """A copy of a set-up whose ids all carry a prefix (two games in one level), "level" kept."""
    s = setup.copy()
    found = ids_in([s.world, s.game, s.play, s.won, s.lost], set())
    renames = {i: prefix + i[0].upper() + i[1:] for i in found if i not in keep}
    for part_ in (s.world, s.game, s.play, s.won, s.lost):
        rename_ids(part_, renames)
    # Steps of the set-up name the game's own stage ids ("play" starts the game): those stay to the caller.
    return s, renames


# ---------------------------------------------------------------- characters

CHARACTER_TYPES = ("Character", "Ghost")
KIT_ROOT_TYPES = ("Character", "CharacterAnimationController", "CharacterMovement", "SaveableObjectController",
                  "PlayerSkinControl", "SkinEventListener")


def character_key(n):
    """The kit key of a character node ("Alice"), from its record; None for other nodes."""
    for c in n.get("components", []):
        if c["type"] in CHARACTER_TYPES:
            data = c.get("fields", {}).get("CharacterData", {}).get("$asset", "")
            return data.rsplit("/", 1)[-1] or None
    return None


def characters(nodes):
    return [n for n in walk(nodes) if character_key(n)]


def _kit_args(n):
    comps = {c["type"]: c for c in n.get("components", [])}
    idle = comps.get("CharacterAnimationController", {}).get("fields", {}).get("IdleAnimation", {}).get("$asset", "Animations/Character/Idle")
    model = n["children"][0]
    animator = model["components"][0]
    ids = {
        "node": n.get("id"),
        "character": comps.get("Character", {}).get("id"),
        "animation": comps.get("CharacterAnimationController", {}).get("id"),
        "movement": comps.get("CharacterMovement", {}).get("id"),
        "animator": animator.get("id"),
    }
    return {
        "position": n.get("position", [0, 0, 0]),
        "yaw": (n.get("rotation") or [0, 0, 0])[1],
        "idle": idle.rsplit("/", 1)[-1],
        "ids": {k: v for k, v in ids.items() if v},
        "graph": animator["fields"]["Graph"]["$asset"],
        "saveable": "SaveableObjectController" in comps,
    }


def _keeps(n):
    """A rig node worth carrying over: it has an id or components other than a mesh, or such a child."""
    if n.get("id") or any(c["type"] != "MeshVisual" for c in n.get("components", [])):
        return True
    return any(_keeps(c) for c in n.get("children", []))


def _merge(old, new):
    """Carries what a game added to a rig (colliders on the legs, hand points) into the new rig."""
    for c in old.get("components", []):
        if c["type"] != "MeshVisual" and c not in new.setdefault("components", []):
            new["components"].append(c)
    for child in old.get("children", []):
        if not _keeps(child):
            continue
        twin = next((x for x in new.get("children", []) if x["name"] == child["name"]), None)
        if twin is None:
            new.setdefault("children", []).append(child)
        else:
            _merge(child, twin)
            if child.get("id"):
                twin["id"] = child["id"]


def recast(n, key=None, skinned=False, name=None):
    """Turns a kit character node into another kit character (or its skinned form) in place: same
    place, turn, ids, clips and graph; what the game added to the node or the rig is kept."""
    key = key or character_key(n)
    args = _kit_args(n)
    fresh = character(key, name or (CAST[key]["title"] if key != character_key(n) else n["name"]),
                          args["position"], args["yaw"], args["idle"], args["ids"], args["graph"], args["saveable"], skinned)
    for c in n.get("components", []):
        if c["type"] not in KIT_ROOT_TYPES:
            fresh["components"].append(c)
    for extra in n.get("children", [])[1:]:
        fresh.setdefault("children", []).append(extra)
    # The model: its animator and whatever a game hung on it or on the rig's joints.
    _merge(n["children"][0], fresh["children"][0])
    n.clear()
    n.update(fresh)
    return n


# ---------------------------------------------------------------- screen words

LETTERS = re.compile(r"[A-Za-z]")


def slug(text, used):
    words = re.findall(r"[a-z0-9]+", text.lower())
    s = "_".join(words[:4]) or "label"
    base, k = s, 2
    while s in used:
        s = "%s_%d" % (base, k)
        k += 1
    used.add(s)
    return s


def move_words_to_table(nodes, key_of):
    """Every UiText that starts with words gets a TextTableLabel, which shows the same words from the
    table (under key_of(words)) the moment it first shows; code that writes the text later (a contact's
    name, a turn's word) still does. Returns the number of labels made."""
    made = 0
    for n in walk(nodes):
        for c in list(n.get("components", [])):
            if c["type"] != "UiText":
                continue
            words = c.get("fields", {}).get("Text", "")
            if not LETTERS.search(words):
                continue
            key = key_of(words)
            c["fields"]["Text"] = ""
            n["components"].append({"type": "TextTableLabel", "fields": {"key": key}})
            made += 1
    return made


# ---------------------------------------------------------------- the banner's strip

BANNER_TOP = 150  # the bottom banner's height on the 1080 x 1920 reference screen
BANNER_CLEARANCE = 20


def clear_banner(nodes):
    """Raises every button anchored to the bottom of the screen whose lower edge would sit under the
    bottom banner, so a banner never covers what the player must press. Returns how many moved."""
    moved = 0
    for n in walk(nodes):
        comps = n.get("components", [])
        rect = next((c for c in comps if c["type"] == "UiRect"), None)
        if rect is None or not any(c["type"] == "UiButton" for c in comps):
            continue
        f = rect["fields"]
        if f.get("AnchorMin", [0, 0])[1] != 0 or f.get("AnchorMax", [0, 0])[1] != 0:
            continue
        x, y = f.get("AnchoredPosition", [0, 0])
        height, pivot = f.get("SizeDelta", [0, 0])[1], f.get("Pivot", [0.5, 0.5])[1]
        bottom = y - height * pivot
        if bottom < BANNER_TOP + BANNER_CLEARANCE:
            f["AnchoredPosition"] = [x, y + BANNER_TOP + BANNER_CLEARANCE - bottom]
            moved += 1
    return moved


# ---------------------------------------------------------------- furnishing a bare room

def furnish(world, pieces, room=None):
    """Puts kit furniture into a game's bare room, against its back wall: pieces are (kit prop,
    across from the left wall (negative: from the right wall), out from the back wall, yaw) in
    metres (the top-level walls of `world`, or those under the node named `room`). The pieces are
    only drawn (no colliders), so they never stop a tap, a throw or a footprint. Returns them."""
    nodes = find(world, name=room)["children"] if room else world
    wall = {n.get("name"): n["position"] for n in nodes if n.get("name") in ("Back Wall", "Left Wall", "Right Wall")}
    made = []
    for i, (kind, across, out, yaw) in enumerate(pieces):
        x = wall["Left Wall"][0] + across if across >= 0 else wall["Right Wall"][0] + across
        made.append(PROPS[kind]("Dressing %s %d" % (kind, i + 1), [x, 0, wall["Back Wall"][2] - out], yaw=yaw))
    nodes.extend(made)
    return made


# ---------------------------------------------------------------- sitting on a chair

# The kit's chair (props.prop_chair: the cushion's top, the front of its back behind the seat's
# centre) and the rig in the Sit clip (clips.py: the hips' height; rig.py: a leg's and the torso's
# thickness), in the character's own scale.
CUSHION_TOP = 0.52
CHAIR_BACK = 0.195
SIT_HIPS = 0.5
LEG_WIDTH = 0.15
TORSO_DEPTH = 0.27
SIT_LEAN = 0.15  # the Sit clip leans the torso and head back: the back of the head comes this much nearer the chair's back


def seat(chair_position, chair_yaw, key):
    """Where a kit character sits on a kit chair at `chair_position`, turned `chair_yaw`: its node's
    position and yaw. The thighs rest on the cushion (the whole character is lifted so, since the Sit
    clip keeps the hips at one height whoever sits) and the back clears the chair's back."""
    h = CAST[key]["height"]
    lift = CUSHION_TOP - (SIT_HIPS - LEG_WIDTH / 2) * h + 0.005
    forward = -CHAIR_BACK + TORSO_DEPTH / 2 * h + SIT_LEAN
    a = math.radians(chair_yaw)
    return [round(chair_position[0] + forward * math.sin(a), 4), round(lift, 4), round(chair_position[2] + forward * math.cos(a), 4)], chair_yaw
