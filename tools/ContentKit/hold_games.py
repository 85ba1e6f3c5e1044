"""Gallery levels of the hold-to-progress games: drawing the banishing rune, rubbing the cream in and
vacuuming the ghosts. build() yields their documents and set-ups, on the frame and helpers of gallery.py."""
import math

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import gallery
from .characters import CAST, character
from .clips import key
from .dressing import seat
from .nodes import asset, call, clip, mesh, node, part, ref, step
from .props import prop_chair, prop_lamp, prop_table, WOOD, WOOD_DARK

TABLE_TOP = 0.77
WISP = "#D8F0FFB0"


def records():
    yield Json("Data/Sounds/Chalk.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/swish")], "Volume": 0.4, "Pitch": 0.7}})
    yield Json("Data/Sounds/Cream.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/bubbles")], "Volume": 0.6, "IsLoop": True}},
               "Cream being rubbed in, while the finger is down.")
    yield Json("Data/Sounds/GhostVacuum.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/tense_loop")], "Volume": 0.7, "Pitch": 1.8, "IsLoop": True}},
               "The ghost vacuum running, while the finger is down.")
    yield Json("Data/Sounds/Gulp.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/puff")], "Volume": 0.9}},
               "A ghost pulled into the vacuum.")
    yield frameforge.png("Textures/Paper.png", 128, 128, lambda x, y: paper(x, y, False))
    yield frameforge.png("Textures/RunePaper.png", 128, 128, lambda x, y: paper(x, y, True))


# The rune: a triangle in a circle, as six points on the paper (x right, y up, in paper units of -0.5..0.5).
RUNE = [(0.0, 0.36), (0.31, -0.18), (-0.31, -0.18), (0.155, 0.09), (0.0, -0.18), (-0.155, 0.09)]
RUNE_OUTLINE = [(0.0, 0.36), (0.155, 0.09), (0.31, -0.18), (0.0, -0.18), (-0.31, -0.18), (-0.155, 0.09)]


def paper(x, y, with_rune):
    u, v = (x + 0.5) / 128 - 0.5, 0.5 - (y + 0.5) / 128
    base = 222 - 18 * (u * u + v * v) * 4 + ((x * 37 + y * 91) % 7) - 3
    color = [base, base * 0.93, base * 0.78]
    if with_rune:
        ink = any(segment_distance((u, v), RUNE_OUTLINE[i], RUNE_OUTLINE[(i + 1) % 6]) < 0.012 for i in range(6))
        ring = abs(math.hypot(u, v) - 0.42) < 0.01
        if ink or ring:
            color = [60, 20, 30]
    return color


def segment_distance(p, a, b):
    ax, ay = b[0] - a[0], b[1] - a[1]
    t = max(0.0, min(1.0, ((p[0] - a[0]) * ax + (p[1] - a[1]) * ay) / (ax * ax + ay * ay)))
    return math.hypot(p[0] - a[0] - t * ax, p[1] - a[1] - t * ay)


# ---------------------------------------------------------------- the rune

def draw_game():
    size = 0.5
    y = 0.004

    # The surface is turned half round (yaw 180): its local +x is the screen's left and +z the screen's
    # bottom, so the pen (which moves by minus the finger's movement) follows the finger.
    def local(u, v):
        return [-u * size, y, -v * size]

    points = [node("Rune Point %d" % (k + 1), local(u, v), id="runePoint%d" % (k + 1), components=[
        mesh("Sphere", "#DC3333"), {"type": "DrawTarget"},
        {"type": "CollisionSphere", "fields": {"Radius": 0.5, "IsTrigger": True}},
    ], scale=[0.028, 0.004, 0.028]) for k, (u, v) in enumerate(RUNE)]
    outline = [local(u, v) for u, v in RUNE_OUTLINE]
    area = node("Draw Area", [0, TABLE_TOP, 1.0], [0, 180, 0], id="drawArea", children=[
        node("Paper", [0, 0.001, 0], None, [size, 0.002, size], [
            {"type": "MeshVisual", "id": "paper", "fields": {"Shape": "Cube", "Material": {"Color": "#FFFFFF", "Texture": asset("Textures/RunePaper")}}}]),
        node("Rune", id="rune", components=[{"type": "LineVisual", "fields": {
            "Width": 0.004, "Color": "#C05A5A60", "Loop": True, "UseWorldSpace": False, "Points": outline}}]),
        *points,
        node("Pen", [0, y, 0.2], id="pen", children=[
            part("Chalk", "Cylinder", "#F4F0E8", [0, 0.03, 0], [0.018, 0.03, 0.018]),
            part("Tip", "Sphere", "#FFFFFF", [0, 0, 0], [0.012, 0.012, 0.012], Unlit=True),
        ]),
        node("Pen Min", [-0.24, y, -0.24], id="penMin"),
        node("Pen Max", [0.24, y, 0.24], id="penMax"),
    ])
    line = node("Drawn Line", id="drawnLine", components=[{"type": "LineVisual", "id": "drawnLineVisual", "fields": {"Width": 0.006, "Color": "#F4F0E8"}}])
    table = node("Table", [0, 0, 1.0], children=[
        part("Top", "Cube", WOOD_DARK, [0, TABLE_TOP - 0.03, 0], [1.2, 0.06, 1.0]),
        *[part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, (TABLE_TOP - 0.06) / 2, z], [0.07, TABLE_TOP - 0.06, 0.07])
          for i, (x, z) in enumerate([(-0.52, -0.42), (0.52, -0.42), (-0.52, 0.42), (0.52, 0.42)])],
    ])
    candles = [node("Candle %d" % (k + 1), [x, TABLE_TOP, z], children=[
        part("Wax", "Cylinder", "#F0E8D0", [0, 0.06, 0], [0.04, 0.06, 0.04]),
        part("Flame", "Sphere", "#FFC060", [0, 0.14, 0], [0.025, 0.04, 0.025], Unlit=True)])
        for k, (x, z) in enumerate(((-0.45, 1.38), (0.45, 1.38), (-0.45, 0.62), (0.45, 0.62)))]
    world = gallery.room(wall="#2E2A40") + [table, *candles, area, line,
                                       gallery.camera_marker("Cam Paper", "camPaper", [0, TABLE_TOP + 0.83, 1.0], [0, TABLE_TOP, 1.0001]),
                                       gallery.camera_marker("Cam Circle", "camCircle", [0, 1.9, -1.2], [0, 0.8, 1.0])]
    ui = gallery.canvas("Rune Canvas", "runeCanvas", [
        gallery.rect("Hint", (0, 0), (1080, 1920), i="runeHint", children=[
            gallery.banner("Trace the rune: pass the pen over every red point"),
            gallery.rect("Hand", (0, -560), (170, 200), components=gallery.hand_image()),
        ]),
    ])
    game = node("Draw The Rune", components=[{"type": "DrawGame", "id": "game", "fields": {
        "camera": ref("gameCameraAtPaper"), "drawTargets": [ref("runePoint%d" % (k + 1)) for k in range(len(RUNE))],
        "drawnLine": ref("drawnLineVisual"), "maxPos": ref("penMax"), "minPos": ref("penMin"), "pen": ref("pen"), "rune": ref("rune"),
        "drawArea": ref("drawArea"), "hint": ref("runeHint"), "renderers": [ref("paper")],
        "paperWithoutRune": {"Color": "#FFFFFF", "Texture": asset("Textures/Paper")}}}], children=[ui])
    # The line faces the camera that looks at the paper: a marker the story camera rides to.
    world.append(node("Paper Eye", [0, TABLE_TOP + 1.0, 1.0], id="gameCameraAtPaper", components=[
        {"type": "SceneCamera", "enabled": False}]))
    play = [step("the circle", 0.5, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camCircle"))),
            step("over the paper", 0.8, call("level", "MoveCameraTransformByDuration", ref("camPaper")))]
    won = [step("the rune is drawn", 0.3, call("level", "MoveCameraTransformByDuration", ref("camCircle"))), step("it glows", 1.0)]
    lost = [step("never reached: the rune cannot fail", 0.5)]
    yield gallery.gallery_level("DrawGame", "The banishing rune",
                     "The rune on the paper fades: trace it again with the pen, passing over every red point; they turn green.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the cream

def rub_timeline():
    circle = [key(t, [0.06 * math.cos(t * 2 * math.pi / 1.2), 0.04 * math.sin(t * 2 * math.pi / 1.2), 0], "Linear")
              for t in [i * 0.1 for i in range(61)]]
    grow = [key(0, [0.01, 0.01, 0.01], "Linear"), key(5.0, [0.16, 0.05, 0.12], "Linear"), key(6.0, [0.17, 0.05, 0.13], "Linear")]
    return {"type": "TimelineAsset", "fields": {"Duration": 6.0, "TransformTracks": [
        {"Target": "Hand", "Position": circle},
        {"Target": "Cream", "Scale": grow},
    ]}}


def body_cream_game():
    yield Json("Timelines/RubCream.json", rub_timeline(), "Amber's hand rubbing circles on Dave's shoulder while the cream spreads; it runs only while the finger is down.")
    # Dave sits with his back to Amber for the salve, on a chair that faces the way he does, the back
    # wall before him; he sits on it as a sitter does, his thighs on the cushion.
    chair = [0, 0, 0.75]
    sitting, yaw = seat(chair, 0, "Dave")
    dave = character("Dave", "Dave", sitting, yaw, idle="Sit", ids={"node": "dave", "animation": "daveAnim"}, saveable=False)
    # Amber, shown once the salve is in, stands on his other side, clear of the side table and out of
    # the cream camera's view.
    amber = character("Amber", "Amber", [-0.55, 0, 0.3], 40, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    amber["active"] = False
    # The hand's palm lies on the back of his right shoulder, just above the chair's back, where the
    # game's camera sees it over the chair.
    shoulder = [0.3, round(sitting[1] + 1.19, 4), round(sitting[2] - 0.195, 4)]
    rubbing = node("Rubbing", shoulder, components=[{"type": "TimelineDirector", "id": "rubTimeline", "fields": {
        "Asset": asset("Timelines/RubCream"), "Wrap": "Hold"}}], children=[
        node("Hand", children=[part("Palm", "Sphere", CAST["Amber"]["skin"], [0, 0, -0.05], [0.09, 0.05, 0.11])]),
        node("Cream", [0, 0.02, -0.02], None, [0.01, 0.01, 0.01], id="cream", children=[part("Blob", "Sphere", "#FFFDF6", [0, 0, 0], [1, 1, 1])]),
    ])
    machine = node("Cream Jar", [0.85, 0.78, 0.75], id="creamJar", children=[
        part("Jar", "Cylinder", "#E8ECF4", [0, 0.06, 0], [0.1, 0.06, 0.1]),
        part("Lid", "Cylinder", "#C96A8A", [0, 0.125, 0], [0.105, 0.01, 0.105]),
        part("Label", "Cube", "#F4D0DC", [0, 0.06, -0.051], [0.07, 0.05, 0.002]),
    ])
    music = node("Party Music", components=[
        {"type": "SoundSource", "fields": {"Clip": asset("Sounds/calm_loop"), "Loop": True, "Volume": 0.4}},
        {"type": "AudioController", "id": "partyMusic"},
    ])
    world = gallery.room(wall="#4A2E4E") + [
        prop_chair("Chair", chair), dave, amber, rubbing,
        prop_table("Side Table", [0.95, 0, 0.85], yaw=90), machine, music,
        gallery.sound("Cream Sound", "creamSound", "Cream"),
        gallery.camera_marker("Cam Party", "camParty", [0.2, 1.7, -1.9], [0.1, 1.0, 0.6]),
        gallery.game_camera("Cream Camera", "creamCam", [0.7, 1.6, -0.75], [0.2, shoulder[1] - 0.1, shoulder[2]], 45),
    ]
    ui = gallery.canvas("Cream Canvas", "creamCanvas", [
        gallery.banner("Hold your finger down to rub the cream in"),
        gallery.rect("Hand", (0, -300), (170, 200), components=gallery.hand_image()),
    ])
    game = node("Rub The Cream", components=[{"type": "BodyCreamGame", "id": "game", "fields": {
        "amber": ref("amber"), "canvas": ref("creamCanvas"), "timelineDirector": ref("rubTimeline"), "Camera": ref("creamCam"),
        "creamObject": ref("cream"), "creamMachine": ref("creamJar"), "dave": ref("dave"), "creamSound": ref("creamSound"),
        "AudioController": ref("partyMusic")}}], children=[ui])
    play = [step("the masquerade", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camParty")),
                 call("daveAnim", "BeginAnimationDirect", clip("Sit"))),
            step("the salve choice: Amber salves Dave", 0, call("game", "SetActiveMiniGame", True))]
    won = [step("Dave smiles", 1.5, call("daveAnim", "BeginFaceAnimation", clip("Smile")))]
    lost = [step("Dave fumbles the jar", 1.0, call("daveAnim", "BeginAnimation", clip("Surprised")))]
    yield gallery.gallery_level("BodyCreamGame", "The salve",
                     "Hold the finger down to rub the salve in (about five seconds, over as many touches as you like); with the story flag off the stage goes its other way at once.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the ghost vacuum

def wisp(name, position, scale, tint=WISP, ids=None):
    return node(name, list(position), [0, 180, 0], [scale] * 3, id=(ids or {}).get("node"), children=[
        part("Sheet", "Sphere", tint, [0, 0, 0], [0.7, 0.8, 0.62], Transparent=True, EmissionColor="#22384E"),
        part("Tail", "Sphere", tint, [0, -0.42, -0.04], [0.42, 0.6, 0.38], Transparent=True, EmissionColor="#22384E"),
        part("Wisp", "Sphere", tint, [0.04, -0.78, -0.08], [0.18, 0.2, 0.18], Transparent=True, EmissionColor="#22384E"),
        part("Eye L", "Sphere", "#1C2440", [-0.11, 0.1, 0.28], [0.1, 0.15, 0.05], Unlit=True),
        part("Eye R", "Sphere", "#1C2440", [0.11, 0.1, 0.28], [0.1, 0.15, 0.05], Unlit=True),
        part("Mouth", "Sphere", "#1C2440", [0, -0.06, 0.28], [0.09, 0.05, 0.04], Unlit=True),
    ])


def school_ghost(g):
    """Makes a wisp the school's ghost: the body of the form the story chose shows (the ex-teacher's bun
    and glasses, or Zorvanne Tillowby's hat)."""
    g["components"] = [{"type": "Ghost", "fields": {"characterName": "The school ghost",
                                                    "exTeacher": ref(g["id"] + "ExTeacher"), "zorvanneTillowby": ref(g["id"] + "Zorvanne")}}]
    g["children"] += [
        node("Ex-Teacher", id=g["id"] + "ExTeacher", children=[
            part("Bun", "Sphere", WISP, [0, 0.42, -0.05], [0.2, 0.18, 0.2], Transparent=True, EmissionColor="#22384E"),
            part("Glasses L", "Cylinder", "#1C2440", [-0.11, 0.1, 0.31], [0.13, 0.005, 0.13], [90, 0, 0], Unlit=True),
            part("Glasses R", "Cylinder", "#1C2440", [0.11, 0.1, 0.31], [0.13, 0.005, 0.13], [90, 0, 0], Unlit=True),
        ]),
        node("Zorvanne Tillowby", id=g["id"] + "Zorvanne", children=[
            part("Brim", "Cylinder", "#1C1A24", [0, 0.36, 0], [0.7, 0.01, 0.7]),
            part("Crown", "Cylinder", "#1C1A24", [0, 0.48, 0], [0.34, 0.12, 0.34]),
        ]),
    ]


def ghost_throw_game():
    # The ghosts shrink to their unit scale as they go in: under a parent of 0.3, that is 0.3 m.
    holder = 0.3
    spots = [([-0.7, 1.6, 2.0], 2.6), ([0.75, 1.35, 1.7], 2.2), ([0.05, 1.95, 2.1], 2.3)]
    ghosts = [wisp("Wisp %d" % (k + 1), [c / holder for c in p], s, ids={"node": "wisp%d" % (k + 1)}) for k, (p, s) in enumerate(spots)]
    school_ghost(ghosts[0])
    suction = gallery.particles("Suction", "suction", [0, 0, 0.6], [0, 180, 0], PlayOnWake=True, Looping=True, EmissionRate=40, StartLifetime=0.5,
                           StartSpeed=1.2, StartSize=0.05, ConeAngle=35, StartColor="#BFE8FFC0", Additive=True,
                           ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFF00"}, {"Time": 0.5, "Color": "#BFE8FF"}, {"Time": 1, "Color": "#BFE8FF00"}]})
    suction.update(active=False, id="suctionEffect")
    nozzle = node("Vacuum", [0.05, 0.72, -0.35], [-15, 0, 0], children=[
        part("Hose", "Cylinder", "#3A4256", [0, 0, -0.3], [0.14, 0.3, 0.14], [90, 0, 0]),
        part("Nozzle", "Cylinder", "#C9962E", [0, 0, 0.05], [0.2, 0.08, 0.2], [90, 0, 0]),
        part("Mouth", "Cylinder", "#0C0E18", [0, 0, 0.135], [0.16, 0.005, 0.16], [90, 0, 0], Unlit=True),
        node("Vacuum Mouth", [0, 0, 0.14], id="vacuumMouth"),
        suction,
    ])
    world = gallery.room(wall="#303844") + [
        prop_lamp("Bulb", [1.6, 0, 2.0], lit=True),
        node("Boxes", [-1.4, 0, 1.9], children=[part("Box %d" % k, "Cube", WOOD, [0.1 * k, 0.2 + 0.4 * k, 0], [0.6, 0.4, 0.5]) for k in range(2)]),
        node("Ghosts", [0, 0, 0], None, [holder] * 3, children=ghosts),
        nozzle,
        gallery.sound("Vacuum Sound", "vacuumSound", "GhostVacuum"),
        gallery.sound("Gulp Sound", "gulpSound", "Gulp"),
        gallery.camera_marker("Cam Cellar", "camCellar", [0, 1.1, -1.2], [0, 1.35, 1.8]),
    ]
    ui = gallery.canvas("Vacuum Canvas", "vacuumCanvas", [
        gallery.banner("Hold your finger down to vacuum the ghosts"),
        gallery.rect("Hand", (0, -200), (170, 200), components=gallery.hand_image()),
    ])
    game = node("Vacuum The Ghosts", components=[{"type": "GhostThrowGame", "id": "game", "fields": {
        "canvas": ref("vacuumCanvas"), "ghosts": [ref("wisp%d" % (k + 1)) for k in range(len(ghosts))], "particle": ref("suctionEffect"),
        "target": ref("vacuumMouth"), "vacuumSound": ref("vacuumSound"), "vacuumDoneSound": ref("gulpSound")}}], children=[ui])
    play = [step("the cellar", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camCellar")))]
    won = [step("the cellar is quiet", 1.0)]
    lost = [step("never reached: the vacuum cannot fail", 0.5)]
    yield gallery.gallery_level("GhostThrowGame", "The ghost vacuum",
                     "Hold the finger down: every second held pulls the next wisp into the vacuum; three end the game.",
                     world, game, play, won, lost)


def build():
    yield from records()
    yield from draw_game()
    yield from body_cream_game()
    yield from ghost_throw_game()
