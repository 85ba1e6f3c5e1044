"""Gallery levels of the drag-to-target games: the lock pick, the camera room's monitors, the library's
bookshelf and the talking board's cover. build() yields their documents and set-ups, on the frame and helpers of gallery.py."""

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import gallery
from .clips import curve, key
from .nodes import asset, call, mesh, node, part, ref, step
from .props import prop_bookshelf, prop_hinged_door, prop_lamp, WOOD, WOOD_DARK


def records():
    yield Json("Data/Sounds/PickIn.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/tap")], "Volume": 0.8, "Pitch": 1.6}},
               "The lock pick slides into the keyhole.")
    yield Json("Data/Sounds/Unlock.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/thud")], "Volume": 0.8, "Pitch": 1.4}},
               "The lock gives.")
    yield Json("Data/Sounds/Blip.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/tap")], "Volume": 0.7, "Pitch": 1.2}},
               "A monitor chosen.")
    yield Json("Data/Sounds/Buzz.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/fail")], "Volume": 0.7}},
               "A wrong monitor.")
    yield Json("Data/Sounds/Found.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/ghost")], "Volume": 0.8}},
               "The ghost's moment found on the recording.")
    yield Json("Data/Sounds/ShelfSlide.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/whoosh")], "Volume": 0.7, "Pitch": 0.55}},
               "A half of the bookshelf sliding.")
    for stem, folder in (("ExTeacherRecording", "ExTeacherRecording"), ("ZorvanneRecording", "ZorvanneRecording")):
        yield Json("Videos/%s.json" % stem, {"type": "Flipbook", "fields": {"Folder": "Videos/" + folder, "FrameRate": 8}},
                   "Frames drawn by tools/FrameForge/frameforge.py: the night recording of the school corridor.")
    yield frameforge.ghost_photo("Sprites/MiniGames/ExTeacherPhoto.png", "exTeacher")
    yield frameforge.ghost_photo("Sprites/MiniGames/ZorvannePhoto.png", "zorvanne", frame=20)


def bar(prefix, ids, y=330, width=760, target=None, photo=None, extra=()):
    """A horizontal bar with its two ends, a marker and (optionally) a target mark at a fraction of it."""
    half = width / 2
    children = [
        gallery.rect("Track", (0, 0), (width, 26), components=[gallery.image("#2A2436E8")]),
        gallery.rect("Bar Start", (-half, 0), (8, 8), i=ids["start"]),
        gallery.rect("Bar End", (half, 0), (8, 8), i=ids["end"]),
    ]
    if target is not None:
        children.append(gallery.rect("Target Mark", (-half + width * target, 0), (34, 70), components=[gallery.image("#4CC46AFF")], i=ids["done"]))
    if photo is not None:
        children.append(gallery.rect("Photo", (-half + width * photo[0], 150), (230, 172), components=[gallery.image("#FFFFFF", photo[1], i=ids["photo"])]))
    children.append(gallery.rect("Marker", (-half, 0), (26, 90), components=[gallery.image("#F4EEDC")], i=ids["marker"]))
    children.extend(extra)
    return gallery.rect(prefix + " Bar", (0, y), (width, 100), (0.5, 0), (0.5, 0.5), i=ids.get("bar"), children=children)


def drag_hint(i, y=150, words="Drag sideways", anchor=(0.5, 0)):
    return gallery.rect("Drag Hint", (0, y), (700, 200), anchor, (0.5, 0.5), i=i, children=[
        gallery.rect("Words", (0, 70), (700, 80), components=[gallery.text(words, 44, "#F4EEDC")]),
        gallery.rect("Arrows", (0, -10), (700, 60), components=[gallery.text("<  <  <          >  >  >", 48, "#FFE066")]),
        gallery.hint_hand(None, (0, -40)),
    ])


# ---------------------------------------------------------------- lock pick

def pick_clip():
    keys = [key(t, [0, 0, z]) for t, z in ((0, 0), (0.08, 9), (0.16, -6), (0.24, 0))]
    return {"type": "AnimationClip", "fields": {"Name": "PickJiggle", "Length": 0.24, "Loop": True, "Curves": [curve("Rod", "Rotation", keys)]}}


def pick_graph():
    return {"type": "AnimatorGraph", "fields": {
        "Name": "LockPick",
        "Parameters": [{"Name": "LockPick", "Kind": "Float"}],
        "Slots": [{"Name": "Jiggle", "Clip": asset("Animations/Props/PickJiggle")}],
        "Layers": [{"Name": "Pick", "DefaultState": "Jiggle", "States": [{"Name": "Jiggle", "Slot": "Jiggle", "SpeedParameter": "LockPick"}]}],
    }}


def lockpick_game():
    yield Json("Animations/Props/PickJiggle.json", pick_clip(), "The pick working in the lock; it moves only while the LockPick speed is up.")
    yield Json("Animators/LockPick.json", pick_graph(), "One state whose speed is the LockPick parameter: 1 while the finger is down, 0 when it lifts.")
    door = prop_hinged_door("Door", [0, 0, 2.2])
    door["children"][-1]["components"] = [{"type": "Door", "id": "door"}]
    leaf = door["children"][-1]["children"]
    leaf += [
        part("Lock Plate", "Cube", "#B89A5A", [0.78, 0.92, -0.05], [0.09, 0.2, 0.02]),
        part("Keyhole", "Cylinder", "#120E10", [0.78, 0.9, -0.062], [0.025, 0.004, 0.025], [90, 0, 0], Unlit=True),
    ]
    pick = node("Lock Pick", [0.33, 0.9, 2.12], active=False, id="lockPick", components=[
        {"type": "ClipAnimator", "id": "pickAnimator", "fields": {"Graph": asset("Animators/LockPick")}},
    ], children=[node("Rod", children=[
        part("Wire", "Cube", "#C8CCD8", [0, 0, -0.07], [0.008, 0.008, 0.14]),
        part("Grip", "Cube", "#6A2E3A", [0, -0.01, -0.16], [0.03, 0.05, 0.05]),
    ])])
    world = gallery.room(opening=(0, 1.0, 0, 2.2), wall="#3A4458") + [
        door, pick,
        prop_lamp("Porch Lamp", [1.3, 0, 1.7], lit=True),
        gallery.sound("Pick In", "pickSound", "PickIn"),
        gallery.sound("Unlock", "unlockSound", "Unlock"),
        gallery.camera_marker("Cam Lock", "camLock", [0.55, 1.15, 1.35], [0.33, 0.9, 2.15]),
        gallery.camera_marker("Cam Porch", "camPorch", [0.2, 1.7, -1.6], [0, 1.1, 2.2]),
    ]
    ui = gallery.canvas("Lock Canvas", "lockCanvas", [
        gallery.banner("Tap to put the pick in, then work it sideways"),
        gallery.rect("Tap Hint", (0, 0), (1080, 1920), i="tapHint", active=False, children=[
            gallery.rect("Tap Ring", (0, 0), (220, 220), components=[gallery.image("#FFE066", "Ring")], i="tapRing"),
        ]),
        bar("Pick", {"bar": "pickBar", "start": "pickStart", "end": "pickEnd", "done": "pickDone", "marker": "pickMarker"}, target=0.7,
            extra=[drag_hint("pickDragHint", y=-180, anchor=(0.5, 0.5))]),
    ])
    game = node("Pick The Lock", components=[{"type": "LockpickGame", "id": "game", "fields": {
        "lockPick": ref("lockPick"), "indicatorUI": ref("pickBar"), "clickPhaseHintUI": ref("tapHint"), "lockPickHintUI": ref("pickDragHint"),
        "canvas": ref("lockCanvas"), "indicator": ref("pickMarker"), "indicatorStart": ref("pickStart"), "indicatorEnd": ref("pickEnd"),
        "indicatorDone": ref("pickDone"), "clichPhaseHintImage": ref("tapRing"), "target": 0.7, "lockPickAnimator": ref("pickAnimator"),
        "lockpickSound": ref("pickSound"), "doorOpenSound": ref("unlockSound")}}], children=[ui])
    play = [step("at the lock", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camLock")))]
    won = [step("back from the door", 0.5, call("level", "MoveCameraTransformByDuration", ref("camPorch"))),
           step("the door swings open", 1.4, call("door", "Open"))]
    lost = [step("never reached: the lock cannot fail", 0.5)]
    yield gallery.gallery_level("LockpickGame", "Pick the lock",
                     "Tap anywhere to put the pick in, then drag sideways until the marker reaches the green mark; the lock opens at once.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the camera room

def monitor(name, i, x, y, correct, screen_children):
    return node(name, [x, y, 1.95], id=i, components=[
        {"type": "CameraMonitor", "fields": {"isCorrect": correct}},
        gallery.box_collider([0.62, 0.5, 0.3]),
        {"type": "OutlineController", "id": i + "Outline", "fields": {"outlineObject": ref(i + "Glow")}},
    ], children=[
        part("Case", "Cube", "#23252E", [0, 0, 0.05], [0.62, 0.5, 0.3]),
        node("Glow", [0, 0, 0.12], id=i + "Glow", children=[part("Rim", "Cube", "#FFE066", [0, 0, 0], [0.68, 0.56, 0.2], Unlit=True)]),
        *screen_children,
    ])


def screen(name, color, i=None, active=True, video=None, z=-0.105):
    fields = {"Shape": "Quad", "Material": {"Color": color, "Unlit": True}}
    comps = [{"type": "MeshVisual", "fields": fields}]
    if video:
        comps.append(video)
    n = node(name, [0, 0, z], None, [0.54, 0.42, 1], comps, **({"id": i} if i else {}))
    if not active:
        n["active"] = False
    return n


def find_ghost_game():
    recording = {"type": "VideoPlayback", "id": "recording"}
    monitors = [
        monitor("Monitor 1", "monitor1", -0.34, 1.86, False, [screen("Screen", "#31405A")]),
        monitor("Monitor 2", "monitor2", 0.34, 1.86, False, [screen("Screen", "#2E3A4E")]),
        monitor("Monitor 3", "monitor3", -0.34, 1.32, True, [
            screen("Preview Room", "#FFFFFF", "previewRoom",
                   video={"type": "VideoPlayback", "fields": {"Flipbook": asset("Videos/HauntedMonitor"), "IsLooping": True, "PlayOnWake": True}}),
            screen("Recording", "#FFFFFF", "recordingScreen", active=False, video=recording, z=-0.11),
        ]),
        monitor("Monitor 4", "monitor4", 0.34, 1.32, False, [screen("Screen", "#34384A")]),
    ]
    mosaic = node("Preview Mosaic", id="previewMosaic", children=[
        node("Static %d" % (k + 1), [x, y, 1.835], None, [0.5, 0.36, 1], [mesh("Quad", "#8894A8A0", Unlit=True, Transparent=True)])
        for k, (x, y) in enumerate(((-0.34, 1.86), (0.34, 1.86), (0.34, 1.32)))])
    desk = node("Desk", [0, 0, 1.85], children=[
        part("Top", "Cube", WOOD_DARK, [0, 0.98, 0], [1.8, 0.06, 0.6]),
        part("Front", "Cube", "#2E2620", [0, 0.5, -0.28], [1.8, 0.9, 0.04]),
        part("Keyboard", "Cube", "#1A1C22", [-0.2, 1.02, -0.1], [0.5, 0.02, 0.16]),
    ])
    world = gallery.room(width=7, wall="#303A4C") + [desk, *monitors, mosaic,
                                                 gallery.sound("Blip", "blipSound", "Blip"), gallery.sound("Buzz", "buzzSound", "Buzz"),
                                                 gallery.sound("Found", "foundSound", "Found"),
                                                 gallery.camera_marker("Cam Monitors", "camMonitors", [0, 1.5, -0.75], [0, 1.5, 1.95]),
                                                 gallery.camera_marker("Cam Recording", "camRecording", [-0.34, 1.36, 1.1], [-0.34, 1.32, 1.95])]
    target = 0.62
    ui = gallery.canvas("Camera Canvas", "cameraCanvas", [
        gallery.rect("Choose", (0, 0), (1080, 1920), i="chooseUI", children=[gallery.banner("Which camera caught something? Tap its monitor")]),
        gallery.rect("Video View", (0, 0), (1080, 1920), i="videoUI", children=[
            gallery.banner("Scrub to the moment in the photo", y=650),
            gallery.rect("Clock", (0, 690), (360, 90), (0.5, 0), components=[gallery.text("10:00", 64, "#7FE08A", i="clockText")]),
            bar("Scrub", {"start": "scrubStart", "end": "scrubEnd", "marker": "scrubMarker", "photo": "ghostPhoto"},
                y=330, photo=(target, "ExTeacherPhoto")),
            drag_hint("scrubHint"),
        ]),
    ])
    game = node("Find The Ghost", components=[{"type": "FindGhostInCamera", "id": "game", "fields": {
        "zorvanneVideo": asset("Videos/ZorvanneRecording"), "exTeacherVideo": asset("Videos/ExTeacherRecording"),
        "zorvannePhoto": asset("Sprites/MiniGames/ZorvannePhoto"), "exTeacherPhoto": asset("Sprites/MiniGames/ExTeacherPhoto"),
        "indicatorDone": ref("ghostPhoto"), "videoPlayer": ref("recording"), "canvas": ref("cameraCanvas"), "hint": ref("scrubHint"),
        "indicator": ref("scrubMarker"), "indicatorStart": ref("scrubStart"), "indicatorEnd": ref("scrubEnd"), "targetTime": target,
        "timeText": ref("clockText"), "videoUI": ref("videoUI"), "screenChosingUI": ref("chooseUI"), "previewRoom": ref("previewRoom"),
        "previewMosaic": ref("previewMosaic"), "cameraPosition": ref("camRecording"),
        "outlineControllers": [ref("monitor%dOutline" % k) for k in range(1, 5)],
        "correctMonitorSound": ref("blipSound"), "wrongMonitorSound": ref("buzzSound"), "correctFrameOfVideoSound": ref("foundSound")}}],
        children=[ui])
    play = [step("the camera room", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camMonitors")))]
    won = [step("caught on camera", 1.0)]
    lost = [step("the wrong camera: the trail goes cold", 1.0)]
    yield gallery.gallery_level("FindGhostInCamera", "The camera room",
                     "Tap the monitor that caught something (a wrong one fails), then scrub its recording to the moment in the photo.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the library

def shelf_half(name, i, x, left, target):
    w = 0.56
    books = []
    colors = ["#8C3B3B", "#3B6A8C", "#C9962E", "#4E7A4A", "#7A4B8C", "#B8683A"]
    n = 0
    for shelf in range(4):
        y = 0.25 + shelf * 0.47
        books.append(part("Shelf %d" % (shelf + 1), "Cube", WOOD, [0, y - 0.02, -0.16], [w - 0.04, 0.03, 0.05]))
        bx = -w / 2 + 0.04
        while bx < w / 2 - 0.1:
            bw = 0.06 + ((n * 7 + (3 if left else 0)) % 5) * 0.012
            bh = 0.26 + ((n * 3) % 4) * 0.03
            books.append(part("Book %d" % (n + 1), "Cube", colors[n % len(colors)], [bx + bw / 2, y + bh / 2, -0.12], [bw, bh, 0.22]))
            bx += bw + 0.01
            n += 1
    return node(name, [x, 0, 1.85], id=i, components=[
        {"type": "BookshelfPart", "fields": {"isLeft": left, "target": ref(target)}},
        {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False, "Mass": 40}},
        gallery.box_collider([w - 0.02, 2.0, 0.36], (0, 1.02, 0.02)),
        {"type": "OutlineController", "fields": {"outlineObject": ref(i + "Glow")}},
    ], children=[
        part("Case", "Cube", WOOD_DARK, [0, 1.0, 0.02], [w, 2.0, 0.36]),
        node("Glow", [0, 1.0, 0.02], id=i + "Glow", children=[part("Rim", "Cube", "#FFE066", [0, 0, 0], [w + 0.05, 2.05, 0.3], Unlit=True)]),
        *books,
    ])


def side_shelf():
    shelf = prop_bookshelf("Side Shelf", [-1.6, 0, 1.0], yaw=90)
    shelf["components"] = [{"type": "Bookshelf", "id": "sideShelf", "fields": {"bookshelfTarget": ref("sideShelfAside")}}]
    return shelf


def page(name, i, x):
    """A page of the yearbook: a world canvas a few millimetres above the paper, with its text."""
    return node(name, [x, 0.012, 0], [90, 0, 0], [0.001, 0.001, 0.001], components=[
        {"type": "UiCanvas", "fields": {"Mode": "World"}}, {"type": "UiRect", "fields": {"SizeDelta": [200, 260]}},
    ], children=[gallery.rect("Words", (0, 0), (180, 240), components=[gallery.text("", 26, "#2A1A10", i=i)])])


def yearbook():
    return node("Lectern", [1.25, 0, 0.55], [0, 200, 0], children=[
        part("Stand", "Cube", WOOD_DARK, [0, 0.45, 0], [0.12, 0.9, 0.12]),
        node("Top", [0, 0.95, 0], [-25, 0, 0], children=[
            part("Board", "Cube", WOOD, [0, 0, 0], [0.5, 0.03, 0.36]),
            node("Yearbook", [0, 0.02, 0], components=[{"type": "Book", "id": "yearbook", "fields": {
                "leftPageLabel": ref("leftPage"), "rightPageLabel": ref("rightPage")}}], children=[
                part("Cover", "Cube", "#5A2A2A", [0, 0, 0], [0.46, 0.012, 0.3]),
                part("Paper L", "Cube", "#EFE6CF", [-0.11, 0.008, 0], [0.21, 0.006, 0.28]),
                part("Paper R", "Cube", "#EFE6CF", [0.11, 0.008, 0], [0.21, 0.006, 0.28]),
                page("Left Page", "leftPage", -0.11),
                page("Right Page", "rightPage", 0.11),
            ]),
        ]),
    ])


def library_game():
    line = lambda name, i, x: node(name, [x, 0.006, 1.6], id=i, children=[part("Chalk", "Cube", "#E8E4D0", [0, 0, 0], [0.03, 0.004, 0.7], Unlit=True)])
    passage = node("Passage", [0, 0, 2.15], children=[
        part("Dark", "Cube", "#07080E", [0, 1.05, 0.05], [1.05, 2.1, 0.05], Unlit=True),
        part("Steps", "Cube", "#2A2A30", [0, 0.1, -0.02], [0.9, 0.2, 0.1]),
    ])
    world = gallery.room(width=7, wall="#3E3A4E") + [
        passage,
        shelf_half("Shelf Left", "shelfLeft", -0.29, True, "lineLeft"),
        shelf_half("Shelf Right", "shelfRight", 0.29, False, "lineRight"),
        line("Line Left", "lineLeft", -0.95), line("Line Right", "lineRight", 0.95),
        node("Push Left", [-1.0, 1.2, 1.85], id="pushLeft"), node("Push Right", [1.0, 1.2, 1.85], id="pushRight"),
        prop_lamp("Lamp", [-2.2, 0, 1.6], lit=True),
        gallery.sound("Slide", "slideSound", "ShelfSlide"),
        side_shelf(), node("Side Shelf Aside", [-2.0, 0, 0.9], [0, 90, 0], id="sideShelfAside"),
        yearbook(),
        gallery.camera_marker("Cam Library", "camLibrary", [0, 1.5, -1.7], [0, 1.0, 1.85]),
        gallery.camera_marker("Cam Yearbook", "camYearbook", [1.05, 1.55, -0.35], [1.25, 1.05, 0.55]),
    ]
    ui = gallery.canvas("Library Canvas", "libraryCanvas", [
        gallery.banner("Push the bookshelf apart: drag each half sideways"),
        gallery.rect("Hint", (0, 0), (1080, 1920), i="libraryHintUI", children=[gallery.hint_hand("libraryHand", (0, 0))]),
    ])
    game = node("Open The Shelf", components=[{"type": "LibraryGame", "id": "game", "fields": {
        "bookshelfPartLeft": ref("shelfLeft"), "bookshelfPartRight": ref("shelfRight"), "bookTargetLeft": ref("pushLeft"),
        "bookTargetRight": ref("pushRight"), "canvas": ref("libraryCanvas"), "hintUI": ref("libraryHintUI"), "hintHand": ref("libraryHand"),
        "libraryDragSound": ref("slideSound")}}], children=[ui])
    play = [step("the library", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camLibrary")))]
    won = [step("the passage is open; the shelf by the wall slides aside", 1.2, call("sideShelf", "MoveBookshelf")),
           step("the yearbook on the lectern", 0.6, call("level", "MoveCameraTransformByDuration", ref("camYearbook"))),
           step("its pages fill", 1.6, call("yearbook", "SetText", "mg_library_yearbook_1")),
           step("and change", 1.6, call("yearbook", "SetText", "mg_library_yearbook_2"))]
    lost = [step("never reached: the shelf cannot fail", 0.5)]
    yield gallery.gallery_level("LibraryGame", "The secret shelf",
                     "Drag each half of the bookshelf sideways past its chalk line; a half let go stops where it is.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the talking board

def cover_half(name, i, left):
    """A half of the board's cover, hinged at the board's outer edge; it turns about its local z (the world's up)."""
    sign = -1 if left else 1
    length, depth = 0.4, 0.56
    return node(name, [sign * 0.4, 0, 0], [0, 0, 180], id=i, components=[
        {"type": "OijaBoardPart", "fields": {"isLeft": left, "touchPosition": ref(i + "Touch"), "targetPosition": ref(i + "Target")}},
        {"type": "CollisionBox", "fields": {"Size": [length, depth, 0.03], "Center": [sign * length / 2, 0, 0.03]}},
    ], children=[
        part("Leaf", "Cube", "#4A2A3A", [sign * length / 2, 0, 0.03], [length, depth, 0.02]),
        part("Moon", "Sphere", "#E8D9A8", [sign * length * 0.55, 0, 0.045], [0.12, 0.12, 0.01], Unlit=True),
        node(name + " Touch", [sign * length * 0.92, 0, 0.04], id=i + "Touch"),
    ])


def oija_game():
    board = node("Talking Board", [0, 0.79, 1.0], [-90, 0, 0], children=[
        part("Board", "Cube", "#8A6A40", [0, 0, 0], [0.8, 0.56, 0.02]),
        part("Yes Mark", "Cube", "#2A1A10", [-0.25, 0.16, 0.012], [0.12, 0.05, 0.004], Unlit=True),
        part("No Mark", "Cube", "#2A1A10", [0.25, 0.16, 0.012], [0.12, 0.05, 0.004], Unlit=True),
        *[part("Number %d" % k, "Cylinder", "#2A1A10", [-0.3 + k * 0.066, -0.12, 0.012], [0.035, 0.002, 0.035], [90, 0, 0], Unlit=True)
          for k in range(10)],
        node("Yes Point", [-0.25, 0.16, 0.02], id="yesPoint"),
        node("Three Point", [-0.3 + 3 * 0.066, -0.12, 0.02], id="threePoint"),
        node("Four Point", [-0.3 + 4 * 0.066, -0.12, 0.02], id="fourPoint"),
        node("Planchette", [0, 0, 0.02], id="planchette", children=[
            part("Heart", "Sphere", "#E8D9A8", [0, 0.02, 0], [0.09, 0.11, 0.012]),
            part("Window", "Cylinder", "#2A1A10", [0, 0, 0.004], [0.03, 0.004, 0.03], [90, 0, 0], Unlit=True),
        ]),
        cover_half("Cover Left", "coverLeft", True),
        cover_half("Cover Right", "coverRight", False),
    ])
    board["components"] = [{"type": "OijaBoard", "id": "talkingBoard", "fields": {
        "yesTarget": ref("yesPoint"), "threeTarget": ref("threePoint"), "fourTarget": ref("fourPoint"), "indicator": ref("planchette")}}]
    # A half counts as open once its touch point has swung past its target; the hint hand travels to
    # the target, so the camera stands back far enough for both targets to be drawn inside the screen.
    targets = [node("Cover Left Target", [-0.53, 0.8, 1.0], id="coverLeftTarget"), node("Cover Right Target", [0.53, 0.8, 1.0], id="coverRightTarget")]
    table = node("Round Table", [0, 0, 1.0], children=[
        part("Top", "Cylinder", WOOD_DARK, [0, 0.755, 0], [1.5, 0.025, 1.5]),
        part("Pedestal", "Cylinder", WOOD_DARK, [0, 0.37, 0], [0.16, 0.37, 0.16]),
        part("Foot", "Cylinder", WOOD_DARK, [0, 0.03, 0], [0.7, 0.03, 0.7]),
    ])
    candles = [node("Candle %d" % (k + 1), [x, 0.78, z], children=[
        part("Wax", "Cylinder", "#F0E8D0", [0, 0.08, 0], [0.05, 0.08, 0.05]),
        part("Flame", "Sphere", "#FFC060", [0, 0.18, 0], [0.03, 0.05, 0.03], Unlit=True)])
        for k, (x, z) in enumerate(((-0.55, 1.45), (0.55, 1.45)))]
    world = gallery.room(wall="#3A2E48") + [table, board, *targets, *candles,
                                       gallery.camera_marker("Cam Board", "camBoard", [0, 2.47, -0.27], [0, 0.78, 1.02])]
    ui = gallery.canvas("Board Canvas", "boardCanvas", [
        gallery.banner("Open the board: drag each half of its cover outward"),
        gallery.rect("Hint", (0, 0), (1080, 1920), i="boardHintUI", children=[gallery.hint_hand("boardHand", (0, 0))]),
    ])
    game = node("Open The Board", components=[{"type": "OijaBoardGame", "id": "game", "fields": {
        "oijoboardPartLeft": ref("coverLeft"), "oijoboardPartRight": ref("coverRight"), "canvas": ref("boardCanvas"),
        "hintUI": ref("boardHintUI"), "hintHand": ref("boardHand")}}], children=[ui])
    play = [step("the seance table", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camBoard")),
                 call("coverLeft", "Close"), call("coverRight", "Close"))]
    won = [step("the board is open", 1.0),
           step("is anyone there? yes", 1.6, call("talkingBoard", "Yes")),
           step("which room? three, then four", 2.4, call("talkingBoard", "BreastSize"))]
    lost = [step("never reached: the board cannot fail", 0.5)]
    yield gallery.gallery_level("OijaBoardGame", "The talking board",
                     "Drag the left half of the cover to the left and the right half to the right until each swings open.",
                     world, game, play, won, lost)


def build():
    yield from records()
    yield from lockpick_game()
    yield from find_ghost_game()
    yield from library_game()
    yield from oija_game()
