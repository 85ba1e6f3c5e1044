"""The frame every gallery game shares and the helpers its builders use: cameras, colliders, sounds,
particles, the screen UI (rects, images, texts, canvases, banners, hint hands, dials), the bare room
and the light step.

A game's builder returns its set-up (`gallery_level`): the world around the game, the game's node
and the steps of its three stages. make_minigames.py numbers the set-ups and turns each into a
gallery level (`level_document`); make_episodes.py dresses the same set-ups for the story.
"""
import copy
import math

from .nodes import asset, call, node, part, ref, step
from .props import PLASTER, prop_floor, prop_wall, TRIM

GAME_CANVAS_ORDER = 5  # under the HUD (dialogue 10 and up)


# ---------------------------------------------------------------- small helpers

def look(frm, to):
    """Euler angles (x pitch, y yaw) that turn a node at frm to face to (z forward, y up)."""
    dx, dy, dz = (to[i] - frm[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 3), round(yaw, 3), 0]


def camera_marker(name, i, position, target):
    return node(name, list(position), look(position, target), id=i)


def game_camera(name, i, position, target, fov=50, active=True):
    cam = node(name, list(position), look(position, target), components=[
        {"type": "SceneCamera", "fields": {"FieldOfView": fov, "Depth": 1, "ClearColor": "#14141FFF"}}], id=i)
    if not active:
        cam["active"] = False
    return cam


def with_components(n, *components):
    n.setdefault("components", []).extend(components)
    return n


def box_collider(size, center=(0, 0, 0), trigger=False):
    fields = {"Size": list(size), "Center": list(center)}
    if trigger:
        fields["IsTrigger"] = True
    return {"type": "CollisionBox", "fields": fields}


def capsule_collider(radius, height, center=(0, 0, 0), trigger=False):
    fields = {"Radius": radius, "Height": height, "Center": list(center)}
    if trigger:
        fields["IsTrigger"] = True
    return {"type": "CollisionCapsule", "fields": fields}


def sound(name, i, record):
    return node(name, components=[{"type": "SoundHolder", "id": i, "fields": {"soundData": asset("Data/Sounds/" + record)}}])


def particles(name, i, position, rotation, **fields):
    base = {"PlayOnWake": False, "Looping": False, "EmissionRate": 0, "Seed": 7}
    base.update(fields)
    return node(name, list(position), list(rotation), components=[
        {"type": "ParticleEffect", "id": i, "fields": base}])


# ---------------------------------------------------------------- UI

def rect(name, pos=(0, 0), size=(100, 100), anchor=(0.5, 0.5), pivot=(0.5, 0.5), components=None, children=None,
         rotation=None, active=True, i=None, scale=None):
    fields = {"AnchorMin": list(anchor), "AnchorMax": list(anchor), "Pivot": list(pivot),
              "AnchoredPosition": list(pos), "SizeDelta": list(size)}
    n = {"name": name, "components": [{"type": "UiRect", "id": i + "Rect" if i else None, "fields": fields}] + (components or [])}
    if n["components"][0]["id"] is None:
        n["components"][0].pop("id")
    if rotation is not None:
        n["rotation"] = [0, 0, rotation]
    if scale is not None:
        n["scale"] = list(scale)
    if children:
        n["children"] = children
    if not active:
        n["active"] = False
    if i:
        n["id"] = i
    return n


def image(color="#FFFFFF", sprite=None, i=None, **fields):
    f = {"Color": color}
    if sprite:
        f["Sprite"] = asset(sprite if "/" in sprite else "Sprites/MiniGames/" + sprite)
    f.update(fields)
    c = {"type": "UiImage", "fields": f}
    if i:
        c["id"] = i
    return c


def text(value="", size=48, color="#FFFFFF", align="Center", i=None):
    c = {"type": "UiText", "fields": {"Text": value, "FontSize": size, "Color": color, "Alignment": align}}
    if i:
        c["id"] = i
    return c


def canvas(name, i, children, order=GAME_CANVAS_ORDER, active=True):
    n = {"name": name, "id": i, "components": [{"type": "UiCanvas", "fields": {"SortOrder": order}}], "children": children}
    if not active:
        n["active"] = False
    return n


def instruction():
    """Marks what tells the player what to do (a banner, a hint hand): it leaves with its game."""
    return {"type": "MiniGameInstruction"}


def hand_image(**fields):
    """The components of a hint hand's picture: the hand, marked as the game's instruction."""
    return [image("#FFFFFF", "Hand", PreserveAspect=True, **fields), instruction()]


def banner(value, y=610):
    return rect("Banner", (0, y), (980, 140), components=[instruction()], children=[
        rect("Backing", (0, 0), (980, 140), components=[image("#14101CC0", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16])]),
        rect("Words", (0, 0), (940, 120), components=[text(value, 54, "#F4EEDC")]),
    ])


def hint_hand(i, pos, anchor=(0.5, 0.5), active=True):
    return rect("Hint Hand", pos, (170, 200), anchor, (0.3, 0.9), hand_image(), i=i, active=active)


def dial(prefix, low, high, needle_id, zone_id, pos=(0, 330), swing=72.0):
    """A half dial with its green window between the needle values low and high; the needle's pivot is the dial's centre."""
    span = 2 * swing
    zone_start = swing - span * low  # degrees from straight up, counter-clockwise positive
    zone_width = span * (high - low)
    return rect(prefix + " Dial", pos, (640, 360), (0.5, 0), (0.5, 0), children=[
        rect("Face", (0, 0), (620, 620), (0.5, 0), (0.5, 0.5), [image("#241E30E8", "Disc", Kind="Filled", FillMethod="Radial360",
                                                                     FillOrigin=2, FillAmount=span / 360)], rotation=swing),
        rect("Good Zone", (0, 0), (600, 600), (0.5, 0), (0.5, 0.5), [image("#4CC46AFF", "Disc", Kind="Filled", FillMethod="Radial360",
                                                                          FillOrigin=2, FillAmount=zone_width / 360)],
             rotation=zone_start, i=zone_id),
        rect("Needle", (0, 0), (18, 290), (0.5, 0), (0.5, 0.02), [image("#F4EEDC")], rotation=swing, i=needle_id),
        rect("Hub", (0, 0), (60, 60), (0.5, 0), (0.5, 0.5), [image("#F4EEDC", "Disc")]),
    ])


# ---------------------------------------------------------------- the level frame

class Setup:
    """One game's gallery set-up: the world, the game's node, and its Play/Won/Lost steps."""

    def __init__(self, game_class, title, note, world, game, play, won, lost, options=None):
        self.game_class = game_class
        self.options = options or {}  # the gallery frame's own switches (won_ends_level, ...)
        self.title = title
        self.note = note
        self.world = world
        self.game = game
        self.play = play
        self.won = won
        self.lost = lost

    def copy(self):
        return copy.deepcopy(self)


def gallery_level(game_class, title, note, world, game, play_steps, won_steps, lost_steps, **options):
    """A game's set-up, as its builder hands it over."""
    return Setup(game_class, title, note, world, game, play_steps, won_steps, lost_steps, options)


def level_document(setup, level_id):
    """A gallery level: "Play" sets the scene and starts the game; "Won" and "Lost" are its continuations.
    A game that completes the level itself after its success (won_ends_level False) gets a "Won" stage
    that does not end the level."""
    play_steps = setup.play + [step("the game begins", 0, call("play", "BeginGame"))]
    won_steps = setup.won
    if setup.options.get("won_ends_level", True):
        won_steps = won_steps + [step("level won", 0, call("level", "LevelComplete"))]
    lost_steps = setup.lost + [step("level lost", 0, call("level", "LevelFail"))]
    root = node(setup.game_class + " Level", components=[{
        "type": "LevelControllerBase", "id": "level",
        "fields": {"SequenceSystemBases": [ref("play"), ref("won"), ref("lost")], "firstLevel": ref("play"),
                   "levelId": level_id, "stageName": setup.title},
    }], children=setup.world + [
        setup.game,
        node("Play", components=[{"type": "MiniGameSequence", "id": "play", "fields": {
            "stageId": 1, "isSkipDeactive": True, "EventDelayPairs": play_steps,
            "MiniGameBase": ref("game"), "GameSuccessSequence": ref("won"), "GameFailSequence": ref("lost")}}]),
        node("Won", components=[{"type": "SequenceSystemBase", "id": "won", "fields": {"EventDelayPairs": won_steps}}]),
        node("Lost", components=[{"type": "SequenceSystemBase", "id": "lost", "fields": {"EventDelayPairs": lost_steps}}]),
    ])
    return {"nodes": [root]}


def room(width=6.0, depth=6.0, wall=PLASTER, opening=None):
    """Floor (with a solid ground collider), back and side walls; the back wall may leave an opening
    (x centre, width, bottom, top) with a dark space behind it, for a door or a window."""
    floor = prop_floor("Floor", [0, 0, 0], width, depth)
    floor["children"].append(node("Ground", [0, -0.05, 0], components=[box_collider([width + 20, 0.1, depth + 20])], tag="Ground"))
    back_z = depth / 2 - 0.8
    if opening is None:
        back = [prop_wall("Back Wall", [0, 0, back_z], width, color=wall)]
    else:
        cx, w, bottom, top = opening
        height = 3.2
        left_w = cx - w / 2 + width / 2
        right_w = width / 2 - (cx + w / 2)
        pieces = [
            part("Left", "Cube", wall, [(-width / 2 + left_w / 2), height / 2, 0], [left_w, height, 0.12]),
            part("Right", "Cube", wall, [(cx + w / 2 + right_w / 2), height / 2, 0], [right_w, height, 0.12]),
            part("Above", "Cube", wall, [cx, (top + height) / 2, 0], [w, height - top, 0.12]),
            part("Beyond", "Cube", "#0C0E18", [cx, (bottom + top) / 2, 0.9], [w + 0.6, top - bottom + 0.6, 0.05], Unlit=True),
            part("Skirting", "Cube", TRIM, [0, 0.08, -0.07], [width, 0.16, 0.04]),
        ]
        if bottom > 0:
            pieces.append(part("Below", "Cube", wall, [cx, bottom / 2, 0], [w, bottom, 0.12]))
        back = [node("Back Wall", [0, 0, back_z], children=pieces)]
    return [
        floor,
        *back,
        prop_wall("Left Wall", [-width / 2 + 0.8, 0, 0], depth, yaw=-90, color="#434B5E"),
        prop_wall("Right Wall", [width / 2 - 0.8, 0, 0], depth, yaw=90, color="#434B5E"),
    ]


def lights(record):
    return call("level", "LightSetting", asset("Data/Lights/" + record))
