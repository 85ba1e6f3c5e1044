"""Gallery levels of the drag-on-a-plane games: packing the kit into its box, and setting up the
tripod. build() yields their documents and set-ups, on the frame and helpers of gallery.py."""
from ContentBuild.documents import Json

from . import gallery
from .nodes import asset, call, node, part, ref, step
from .props import prop_bookshelf, prop_lamp, prop_window, WOOD, WOOD_DARK

TABLE_TOP = 0.77
# A low crate: under the slanted table camera its front face stays short, so the middle of the box
# as drawn lies over its inside, not on its front rim.
BOX_HEIGHT = 0.16
BOX_Z = 1.46
# Held objects slide this far over the table: just above the kit box's rim.
DRAG_HEIGHT = BOX_HEIGHT + 0.02


def records():
    yield Json("Data/Sounds/Grab.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/swish")], "Volume": 0.6, "Pitch": 1.5}},
               "Something picked up to be dragged.")
    yield Json("Data/Sounds/Snap.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/tap")], "Volume": 0.9, "Pitch": 0.8}},
               "A part clicks into its place.")


# ---------------------------------------------------------------- pack the kit

def kit_object(name, position, correct, body, size, yaw=0):
    """An object on the table: a solid box collider of `size` to pick it by, a body that falls, and its look."""
    return node(name, list(position), [0, yaw, 0], components=[
        {"type": "FindObjectGameTarget", "fields": {"IsCorrect": correct}},
        {"type": "PhysicsBody", "fields": {"Mass": 0.4, "Drag": 0.2}},
        gallery.box_collider(size, (0, size[1] / 2, 0)),
    ], children=body)


def kit_box(position):
    """The kit's open crate: a floor and four solid walls, and the "CorrectArea" zone inside them.

    The zone rises well above the rim, so a right object that comes to rest on another one already
    packed (a player drops them all on the same spot) still counts as in."""
    w, h, d, t = 0.58, BOX_HEIGHT, 0.48, 0.03
    wall = "#6A4A2E"
    parts = [
        ("Bottom", [0, t / 2, 0], [w, t, d]),
        ("Front", [0, h / 2, -d / 2 + t / 2], [w, h, t]),
        ("Back", [0, h / 2, d / 2 - t / 2], [w, h, t]),
        ("Left", [-w / 2 + t / 2, h / 2, 0], [t, h, d]),
        ("Right", [w / 2 - t / 2, h / 2, 0], [t, h, d]),
    ]
    children = [node(n, p, components=[gallery.box_collider(s)], children=[part("Plank", "Cube", wall, [0, 0, 0], s)]) for n, p, s in parts]
    children.append(node("Label", [0, h * 0.55, -d / 2 - 0.002], children=[part("Paint", "Cube", "#E8D9A8", [0, 0, 0], [0.26, 0.07, 0.004], Unlit=True)]))
    rise = 0.4
    children.append(node("Correct Area", [0, (t + h + rise) / 2, 0], tag="CorrectArea",
                         components=[gallery.box_collider([w - 2 * t, h + rise - t, d - 2 * t], trigger=True)]))
    return node("Kit Box", list(position), children=children)


def find_object_game():
    y = TABLE_TOP
    table = node("Table", [0, 0, 1.05], children=[
        node("Top", [0, y - 0.03, 0], components=[gallery.box_collider([1.1, 0.2, 1.4], (0, -0.07, 0))], children=[
            part("Board", "Cube", WOOD, [0, 0, 0], [1.1, 0.06, 1.4]),
            part("Cloth", "Cube", "#3E5A4A", [0, 0.031, -0.25], [0.95, 0.004, 0.7]),
        ]),
        *[part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, (y - 0.06) / 2, z], [0.07, y - 0.06, 0.07])
          for i, (x, z) in enumerate([(-0.5, -0.62), (0.5, -0.62), (-0.5, 0.62), (0.5, 0.62)])],
    ])
    objects = [
        kit_object("Flashlight", [-0.26, y, 1.0], True, [
            part("Barrel", "Cylinder", "#2E3446", [0, 0.045, 0], [0.09, 0.11, 0.09], [0, 0, 90]),
            part("Lens", "Cylinder", "#FFF2B0", [0.12, 0.045, 0], [0.1, 0.01, 0.1], [0, 0, 90], EmissionColor="#806A20"),
        ], [0.26, 0.09, 0.1]),
        kit_object("Teacup", [0.06, y, 0.92], False, [
            part("Cup", "Cylinder", "#E8E4F0", [0, 0.045, 0], [0.1, 0.045, 0.1]),
            part("Tea", "Cylinder", "#7A4A2A", [0, 0.088, 0], [0.085, 0.003, 0.085]),
            part("Saucer", "Cylinder", "#D8D0E8", [0, 0.004, 0], [0.16, 0.004, 0.16]),
        ], [0.16, 0.09, 0.16]),
        kit_object("EMF Meter", [0.3, y, 1.05], True, [
            part("Case", "Cube", "#C9962E", [0, 0.03, 0], [0.12, 0.06, 0.2]),
            part("Screen", "Cube", "#7FE08A", [0, 0.061, -0.03], [0.08, 0.004, 0.07], Unlit=True),
            part("Lights", "Cube", "#E0503C", [0, 0.061, 0.05], [0.08, 0.004, 0.025], Unlit=True),
        ], [0.12, 0.06, 0.2]),
        kit_object("Knitting", [-0.24, y, 0.7], False, [
            part("Yarn", "Sphere", "#B04A7A", [0, 0.06, 0], [0.12, 0.12, 0.12]),
            part("Needle", "Cylinder", "#D8D0C0", [0.03, 0.09, 0], [0.012, 0.09, 0.012], [0, 0, 60]),
        ], [0.12, 0.12, 0.12]),
        kit_object("Salt", [0.16, y, 0.66], True, [
            part("Jar", "Cylinder", "#E8ECF4", [0, 0.07, 0], [0.09, 0.07, 0.09]),
            part("Lid", "Cylinder", "#3B6A8C", [0, 0.145, 0], [0.095, 0.008, 0.095]),
        ], [0.09, 0.15, 0.09]),
    ]
    floor_zone = node("Floor Zone", [0, 0.08, 0], tag="WrongArea", components=[gallery.box_collider([12, 0.16, 12], trigger=True)])
    world = gallery.room(wall="#4A4660") + [
        table,
        prop_lamp("Lamp", [-1.5, 0, 2.0], lit=True),
        prop_bookshelf("Bookshelf", [1.4, 0, 2.2]),
        floor_zone,
        kit_box([0, y, BOX_Z]),
        # Held objects slide just above the box's rim: the higher the plane, the
        # further the point under the finger sits from where the object lands, and under this slanted
        # camera a drop over the middle of the box as drawn would fall on its front wall or before it.
        node("Drag Plane", [0, y + DRAG_HEIGHT, 1.0], id="dragPlane"),
        # Where the demo leads: over the box at the drag plane's height, so a drop there falls in.
        node("Over The Box", [0, y + DRAG_HEIGHT, BOX_Z], id="overBox"),
        gallery.sound("Grab", "grabSound", "Grab"),
        gallery.camera_marker("Cam Table", "camTable", [0, 2.25, -0.25], [0, y, 1.02]),
    ]
    ui = gallery.canvas("Pack Canvas", "packCanvas", [
        gallery.banner("Pack the kit: the flashlight, the meter and the salt"),
        gallery.hint_hand("packHint", (0, 0)),
    ])
    game = node("Pack The Kit", components=[{"type": "FindObjectGame", "id": "game", "fields": {
        "canvas": ref("packCanvas"), "hint": ref("packHint"), "box": ref("overBox"), "dragPosition": ref("dragPlane"),
        "objectHoldSound": ref("grabSound")}}], children=[ui, node("Objects", children=objects)])
    play = [step("at the table", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camTable")))]
    won = [step("the kit is packed", 1.0)]
    lost = [step("never reached: packing cannot fail", 0.5)]
    yield gallery.gallery_level("FindObjectGame", "Pack the kit",
                     "Drag the three tools into the box: they fall in and stay; the teacup and the knitting jump back out.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the tripod

def ghost_marker(name, i, position, size, color="#7FE0FF50"):
    """Where a part belongs: a see-through shape with a solid collider, so the finger's ray meets it."""
    return node(name, list(position), id=i, components=[mg_box(size)], children=[
        part("Shape", "Cube", color, [0, 0, 0], size, Transparent=True, Unlit=True),
        part("Glow", "Cube", "#BFF4FF30", [0, 0, 0], [s * 1.12 for s in size], Transparent=True, Unlit=True),
    ])


def mg_box(size):
    return {"type": "CollisionBox", "fields": {"Size": list(size), "Center": [0, 0, 0]}}


def tripod_part(name, i, position, collider_size, body):
    return node(name, list(position), id=i, components=[dict(mg_box(collider_size), id=i + "Collider")], children=body)


def set_tripod_game():
    crate = node("Gear Crate", [0, 0, 0.3], children=[
        node("Crate", [0, 0.15, 0], components=[mg_box([0.9, 0.3, 0.4])], children=[part("Wood", "Cube", WOOD, [0, 0, 0], [0.9, 0.3, 0.4])]),
    ])
    legs = tripod_part("Legs", "legs", [0, 0.34, 0.2], [0.7, 0.08, 0.12], [
        part("Leg 1", "Cylinder", "#2E3446", [0, 0, 0], [0.03, 0.35, 0.03], [0, 0, 90]),
        part("Leg 2", "Cylinder", "#3A4256", [0, 0.02, 0.035], [0.03, 0.35, 0.03], [0, 0, 90]),
        part("Leg 3", "Cylinder", "#2E3446", [0, 0.02, -0.035], [0.03, 0.35, 0.03], [0, 0, 90]),
    ])
    head = tripod_part("Head", "head", [0.28, 0.35, 0.4], [0.16, 0.1, 0.16], [
        part("Plate", "Cylinder", "#4A5268", [0, 0, 0], [0.14, 0.03, 0.14]),
        part("Knob", "Sphere", "#C9962E", [0.08, 0, 0], [0.05, 0.05, 0.05]),
    ])
    cam = tripod_part("Camera", "camBody", [-0.26, 0.37, 0.4], [0.24, 0.14, 0.14], [
        part("Body", "Cube", "#1E1E26", [0, 0, 0], [0.22, 0.13, 0.12]),
        part("Lens", "Cylinder", "#303848", [0, 0, 0.09], [0.08, 0.04, 0.08], [90, 0, 0]),
        part("Red Light", "Sphere", "#FF3030", [0.08, 0.05, -0.02], [0.02, 0.02, 0.02], Unlit=True),
    ])
    spot = [0, 0, 1.5]
    markers = [
        ghost_marker("Legs Mark", "legsMark", [spot[0], 0.4, spot[2]], [0.12, 0.7, 0.12]),
        ghost_marker("Head Mark", "headMark", [spot[0], 0.81, spot[2]], [0.18, 0.08, 0.18]),
        ghost_marker("Camera Mark", "cameraMark", [spot[0], 0.96, spot[2]], [0.24, 0.14, 0.14]),
    ]
    placed = [
        node("Legs Placed", [spot[0], 0.4, spot[2]], [0, 0, 90], id="legsPlaced"),
        node("Head Placed", [spot[0], 0.81, spot[2]], id="headPlaced"),
        node("Camera Placed", [spot[0], 0.96, spot[2]], [0, 180, 0], id="cameraPlaced"),
    ]
    world = gallery.room(wall="#3E4A5E") + [
        prop_window("Window", [0.6, 1.7, 2.13]),
        prop_lamp("Lamp", [-1.6, 0, 1.8], lit=True),
        crate, legs, head, cam, *markers, *placed,
        gallery.sound("Grab", "grabSound", "Grab"),
        gallery.sound("Snap", "snapSound", "Snap"),
        gallery.camera_marker("Cam Story", "camStory", [0, 1.8, -2.2], [0, 0.8, 1.2]),
        gallery.game_camera("Tripod Camera", "tripodCam", [0, 1.5, -1.25], [0, 0.62, 0.95], 50),
    ]
    ui = gallery.canvas("Tripod Canvas", "tripodCanvas", [
        gallery.banner("Set up the tripod: drag each part onto its mark"),
        gallery.hint_hand("tripodHint", (0, 0)),
    ])
    parts = [
        {"dragObject": ref("legs"), "targetObject": ref("legsMark"), "Collider": ref("legsCollider"), "targetPosition": ref("legsPlaced")},
        {"dragObject": ref("head"), "targetObject": ref("headMark"), "Collider": ref("headCollider"), "targetPosition": ref("headPlaced")},
        {"dragObject": ref("camBody"), "targetObject": ref("cameraMark"), "Collider": ref("camBodyCollider"), "targetPosition": ref("cameraPlaced")},
    ]
    game = node("Set The Tripod", components=[{"type": "SetTripodGame", "id": "game", "fields": {
        "TripodObjects": parts, "canvas": ref("tripodCanvas"), "hint": ref("tripodHint"), "camera": ref("tripodCam"),
        "holdObjectSound": ref("grabSound"), "setObjectSound": ref("snapSound")}}], children=[ui])
    play = [step("the stakeout", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")))]
    won = [step("the camera is rolling", 1.0)]
    lost = [step("never reached: the tripod cannot fail", 0.5)]
    yield gallery.gallery_level("SetTripodGame", "Set the tripod",
                     "Drag the legs, the head and the camera from the crate onto their marks; a part let go early goes back.",
                     world, game, play, won, lost)


def build():
    yield from records()
    yield from find_object_game()
    yield from set_tripod_game()
