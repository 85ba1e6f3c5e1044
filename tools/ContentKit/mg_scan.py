"""Gallery levels of the scan-and-reveal games: the staff room's temperatures, the ballroom's EMF
readings, and the UV footprints of the night corridor. Called by minigames_two.build."""
from . import gallery, mg_camera
from .characters import CAST, character, ghost
from .nodes import asset, call, clip, mesh, node, part, ref, step
from .props import prop_bookshelf, prop_door, prop_lamp, prop_table


def capsule():
    """The collider a scanned character needs: solid, on the character's own node."""
    return {"type": "CollisionCapsule", "fields": {"Radius": 0.32, "Height": 1.8, "Center": [0, 0.9, 0]}}


def ring(i):
    return gallery.rect("Reading", (0, 0), (190, 190), i=i, active=False, components=[
        gallery.image("#5CE08A", "Ring", i=i + "Fill", Kind="Filled", FillMethod="Radial360", FillOrigin=2, FillAmount=0, RaycastTarget=False)])


def tutorial(i, words):
    return gallery.rect("Tutorial", (0, 330), (900, 300), (0.5, 0), i=i, children=[
        gallery.rect("Words", (0, 100), (900, 80), components=[gallery.text(words, 46, "#FFFFFFDD")]),
        gallery.rect("Hand Path", (0, -20), (0, 0), children=[mg_camera.hand(i + "Hand", (0, 0))]),
    ])


# ---------------------------------------------------------------- body heat

# The three stand far enough apart and off the wall that a scared start or a pointing arm keeps to its owner.
TEACHERS = [("Bram", "Bram", (-1.25, 0, 1.6), "36.7°C", False), ("Carl", "Carl", (0, 0, 1.6), "31.2°C", True),
            ("Dave", "Dave", (1.25, 0, 1.6), "36.9°C", False)]


def thermometer():
    return node("Thermometer", [0.5, 0.8, -1.6], id="thermometer", children=[
        part("Stick", "Cylinder", "#F2F2F6", [0, 0, 0], [0.035, 0.16, 0.035]),
        part("Bulb", "Sphere", "#E8303A", [0, -0.17, 0], [0.06, 0.06, 0.06], EmissionColor="#401010"),
        part("Scale", "Cube", "#E8303A", [0, 0.02, -0.02], [0.012, 0.2, 0.005], Unlit=True),
        node("Head", [0, 0.17, 0], id="thermoHead", children=[
            part("Probe", "Capsule", "#B8C0CC", [0, 0, 0.07], [0.03, 0.07, 0.03], rotation=[90, 0, 0]),
        ]),
        node("Ring Spot", [0, 0.33, 0], id="thermoRingSpot"),
    ])


def result_button(name, temperature, x, correct):
    i = "result" + name
    return gallery.rect("Result " + name, (x, 150), (300, 190), (0.5, 0), i=i, active=False, components=[
        gallery.image("#2E3446F0", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16]),
        {"type": "UiButton", "fields": {"OnClick": [call("game", "Complete" if correct else "Fail")]}},
    ], children=[
        gallery.rect("Name", (0, 45), (280, 70), components=[gallery.text(name, 46, "#F4EEDC")]),
        gallery.rect("Temperature", (0, -35), (280, 70), i=i + "Temp", active=False, components=[gallery.text(temperature, 52, "#FFE066")]),
    ])


def body_heat_game():
    people, records, buttons = [], [], []
    for n, (key, name, pos, temperature, possessed) in enumerate(TEACHERS):
        c = character(key, name, list(pos), 180, ids={"node": key.lower(), "animation": key.lower() + "Anim"}, saveable=False)
        c["components"].append(capsule())
        people.append(c)
        x = (n - 1) * 330
        buttons.append(result_button(name, temperature, x, possessed))
        records.append({"characterName": CAST[key]["title"], "temperature": ref("result" + name + "Temp"), "button": ref("result" + name),
                        "buttonTargetSprite": asset("Sprites/MiniGames/" + ("Check" if possessed else "Cross")), "isDone": False})
    world = gallery.room(wall="#4A4E5E") + [
        prop_table("Table", [-1.9, 0, 2.2]),
        prop_bookshelf("Bookshelf", [1.9, 0, 2.3]),
        prop_lamp("Lamp", [-2.2, 0, 0.6], lit=True),
        node("Room Light", [0, 2.9, 0.4], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFF0DA", "Intensity": 1.5, "Range": 8}}]),
        *people, thermometer(),
        gallery.sound("Lock", "lockSound", "ScanLock"),
        gallery.sound("Read", "readSound", "ScanDone"),
        gallery.camera_marker("Cam Room", "camRoom", [0.2, 1.7, -3.9], [0, 1.05, 1.6]),
    ]
    ui = gallery.canvas("Heat Canvas", "heatCanvas", [
        gallery.banner("Who is cold as a ghost? Take their temperatures!", y=600),
        tutorial("heatTutorial", "Hold the thermometer on each teacher"),
        ring("heatRing"),
        *buttons,
    ])
    game = node("Body Heat", components=[{"type": "BodyHeatGame", "id": "game", "fields": {
        "thermometer": ref("thermometer"), "thermometerRotatable": ref("thermoHead"), "thermometerUIPos": ref("thermoRingSpot"),
        "tutorial": ref("heatTutorial"), "canvas": ref("heatCanvas"), "indicator": ref("heatRing"), "indicatorImage": ref("heatRingFill"),
        "checkTime": 1, "thermometerUIButtons": records, "thermometerLockSound": ref("lockSound"), "thermomoterDoneSound": ref("readSound")}}],
        children=[ui])
    play = [step("the staff room", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camRoom")),
                 *[call(k.lower() + "Anim", "BeginIdle") for k, *_ in TEACHERS])]
    won = [step("Carl is the one", 1.6, call("carlAnim", "BeginAnimation", clip("Scared")), call("bramAnim", "BeginAnimation", clip("Point")))]
    lost = [step("the wrong teacher", 1.6, call("carlAnim", "BeginAnimation", clip("Talk")))]
    yield gallery.gallery_level("BodyHeatGame", "Body heat",
                     "Hold the thermometer on each teacher for a second to read them; then press the result of the one who is cold: the right one wins, a wrong one fails.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- EMF

# Carl dances a step out from the back wall, not in it, and the three far enough apart that their
# raised arms keep to themselves.
DANCERS = [("Lana", (-1.15, 0, 1.7), 200), ("Carl", (0.05, 0, 1.75), 170), ("Dave", (1.2, 0, 1.6), 160)]


def dancer(key, pos, yaw):
    """A dancer: the character's name and collider on its own node, its human body and its hidden ghost."""
    human = character(key, "Human", [0, 0, 0], 0, ids={"node": key.lower() + "Human", "animation": key.lower() + "Anim"}, saveable=False)
    human["components"] = [c for c in human["components"] if c["type"] != "Character"]
    sheet = ghost("Ghost", [0, 0, 0], 0, ids={"node": key.lower() + "Ghost", "animation": key.lower() + "GhostAnim"}, active=False)
    sheet["components"] = [c for c in sheet["components"] if c["type"] != "Character"] + [{"type": "EmfGameGhost"}]
    return node(key, list(pos), [0, yaw, 0], components=[
        {"type": "Character", "fields": {"characterName": CAST[key]["title"], "CharacterData": asset("Data/Characters/" + key)}},
        capsule(),
    ], children=[human, sheet])


def emf_meter():
    bulbs = []
    colors = ["#4CE05A", "#A8E04C", "#F0D040", "#F08A30", "#F03A30"]
    for n, color in enumerate(colors):
        x = -0.08 + n * 0.04
        bulbs.append(part("Socket %d" % (n + 1), "Sphere", "#202024", [x, 0.075, -0.025], [0.026, 0.026, 0.02]))
        bulbs.append(node("Bulb %d" % (n + 1), [x, 0.075, -0.03], None, [0.03, 0.03, 0.024], [mesh("Sphere", color, Unlit=True)], id="bulb%d" % (n + 1), active=False))
    return node("EMF Meter", [0.45, 0.95, -1.2], id="emfMeter", children=[
        part("Body", "Cube", "#2C2C34", [0, 0, 0], [0.24, 0.2, 0.05]),
        part("Grip", "Cube", "#1A1A20", [0, -0.16, 0], [0.09, 0.16, 0.05]),
        *bulbs,
        node("Antenna", [0, 0.1, 0], id="emfHead", children=[part("Rod", "Cylinder", "#9AA0AA", [0, 0, -0.1], [0.015, 0.1, 0.015], rotation=[90, 0, 0])]),
        node("Ring Spot", [0, 0.28, 0], id="emfRingSpot"),
    ])


def emf_game():
    dancers = [dancer(k, p, y) for k, p, y in DANCERS]
    records = [{"characterName": CAST[k]["title"], "HumanObj": ref(k.lower() + "Human"), "GhostObj": ref(k.lower() + "Ghost"),
                "isMeasurmentCompleted": False} for k, _, _ in DANCERS]
    cam = gallery.game_camera("EMF Camera", "emfCam", [0.2, 1.65, -3.9], [0.05, 1.0, 1.8], 52, active=False)
    lights = [node("Chandelier %d" % (n + 1), [x, 2.8, 1.4], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFE2B0", "Intensity": 1.4, "Range": 6}}],
                   children=[part("Crystal", "Sphere", "#FFF4D8", [0, 0, 0], [0.25, 0.2, 0.25], EmissionColor="#806030")]) for n, x in enumerate([-1.2, 1.2])]
    world = gallery.room(wall="#5A3E52") + lights + [
        *dancers, emf_meter(), cam,
        gallery.sound("Lock", "lockSound", "ScanLock"),
        gallery.sound("Read", "readSound", "ScanDone"),
        gallery.camera_marker("Cam Ballroom", "camBallroom", [2.2, 1.9, -2.6], [0, 1.0, 1.8]),
    ]
    ui = gallery.canvas("EMF Canvas", "emfCanvas", [
        gallery.banner("Read the EMF of every dancer!", y=600),
        tutorial("emfTutorial", "Hold the meter on each dancer"),
        ring("emfRing"),
    ])
    game = node("EMF Measurement", components=[{"type": "EMFMeasurementGame", "id": "game", "fields": {
        "EmfDevice": ref("emfMeter"), "EmfDeviceRotatable": ref("emfHead"), "EmfDeviceUIPos": ref("emfRingSpot"),
        "tutorial": ref("emfTutorial"), "canvas": ref("emfCanvas"), "indicator": ref("emfRing"), "indicatorImage": ref("emfRingFill"),
        "miniGameCamera": ref("emfCam"), "checkTime": 1, "bulbs": [ref("bulb%d" % (n + 1)) for n in range(5)],
        "MeasurmentDataList": records, "emfLockSound": ref("lockSound"), "emfDoneSound": ref("readSound")}}], children=[ui])
    play = [
        step("the dance", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camBallroom")),
             *[call(k.lower() + "Anim", "BeginAnimation", clip("Celebrate")) for k, _, _ in DANCERS]),
        step("the meter comes out", 0, call("emfCam", "SetActive", True)),
    ]
    # The game completes the level itself a second after it reports: this stage must not end it.
    won = [step("every dancer is a ghost", 0.2, call("emfCam", "SetActive", False),
                *[call(k.lower() + "GhostAnim", "BeginAnimation", asset("Animations/Ghost/Spook")) for k, _, _ in DANCERS])]
    lost = [step("never reached: the readings cannot fail", 0.5, call("carlAnim", "BeginIdle"))]
    yield gallery.gallery_level("EMFMeasurementGame", "EMF readings",
                     "Hold the meter on each dancer for a second: its lamps light in turn and the dancer shows the ghost it is; when all are read the game completes, and the level a second later.",
                     world, game, play, won, lost, won_ends_level=False)


# ---------------------------------------------------------------- UV light

FOOTPRINTS = [(1.2, -0.25), (2.7, 0.25), (4.2, -0.25), (5.7, 0.25), (7.2, -0.2)]
LIT_AHEAD = 0.6  # the lit area's centre, ahead of the lamp along the corridor


def corridor():
    walls = [part("Wall L", "Cube", "#3C3A50", [3.5, 1.4, 1.5], [13, 2.8, 0.1]),
             part("Wall R", "Cube", "#3C3A50", [3.5, 1.4, -1.5], [13, 2.8, 0.1]),
             part("End", "Cube", "#2E2C40", [9.9, 1.4, 0], [0.1, 2.8, 3.0])]
    doors = [prop_door("Door %d" % (n + 1), [x, 0, 1.44 if n % 2 == 0 else -1.44], 180 if n % 2 == 0 else 0) for n, x in enumerate([0.5, 3.3, 6.5])]
    lockers = [part("Locker %d" % (n + 1), "Cube", "#4A5A6E", [1.9 + n * 0.5, 0.9, -1.3], [0.45, 1.8, 0.35]) for n in range(4)]
    return [
        part("Floor", "Cube", "#3A3A44", [3.5, -0.05, 0], [13, 0.1, 3.0]),
        node("Ground", [3.5, -0.05, 0], components=[{"type": "CollisionBox", "fields": {"Size": [13, 0.1, 3.0]}}], tag="Ground"),
        *walls, *doors, *lockers,
    ]


def uv_lamp():
    lit = node("Lit Area", [LIT_AHEAD, 0.03, 0], tag="CorrectArea", components=[
        {"type": "CollisionBox", "fields": {"Size": [0.8, 0.3, 0.8], "IsTrigger": True}},
        {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
    ], children=[
        part("Glow", "Cylinder", "#9A5CFF50", [0, 0, 0], [0.85, 0.004, 0.85], Transparent=True, Unlit=True),
        node("UV", [0, 0.5, 0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#9A5CFF", "Intensity": 2.4, "Range": 1.6}}]),
    ])
    return node("UV Lamp", [-0.8, 0, 0], id="uvLamp", children=[
        node("Torch", [0, 0.75, 0], [35, 90, 0], children=[
            part("Barrel", "Cylinder", "#2A2A32", [0, 0, 0], [0.08, 0.14, 0.08], rotation=[90, 0, 0]),
            part("Lens", "Cylinder", "#B88CFF", [0, 0, 0.15], [0.1, 0.01, 0.1], rotation=[90, 0, 0], Unlit=True),
        ]),
        lit,
    ])


def footprint(n, x, z):
    def foot(name, dz, dx):
        return node(name, [dz, 0, dx], [90, 0, 0], [0.22, 0.22, 1], [
            {"type": "SpriteVisual", "fields": {"Sprite": asset("Sprites/MiniGames/Footprint"), "Color": "#D8B8FF", "SortingOrder": 1}}])
    return node("Footprint %d" % (n + 1), [x, 0.015, z], [0, 90, 0], id="footprint%d" % (n + 1), components=[
        {"type": "CollisionBox", "fields": {"Size": [0.35, 0.3, 0.5], "IsTrigger": True}},
        {"type": "Footprint", "fields": {"footprintFoundSound": ref("foundSound")}},
    ], children=[foot("Left", -0.07, -0.06), foot("Right", 0.07, 0.08)])


def uv_light_game():
    ends = [node("Corridor End %d" % (n + 1), [x - 0.3, 0, 1.0], id="end%d" % (n + 1)) for n, (x, _) in enumerate(FOOTPRINTS)]
    prints = [footprint(n, x, z) for n, (x, z) in enumerate(FOOTPRINTS)]
    world = corridor() + [
        node("Ceiling Light", [3.5, 2.6, 0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#8A9AC8", "Intensity": 0.8, "Range": 9}}]),
        node("Corridor Start", [-1.3, 0, -1.0], id="corridorStart"),
        node("Corridor Reach", [-0.3, 0, 1.0], id="corridorReach"),
        *ends,
        gallery.sound("Found", "foundSound", "Footprint"),
        gallery.camera_marker("Cam Corridor", "camCorridor", [-3.4, 1.8, 0], [3.0, 0, 0]),
    ]
    ui = gallery.canvas("UV Canvas", "uvCanvas", [
        gallery.banner("Follow the footprints with the UV lamp!", y=600),
        tutorial("uvTutorial", "Drag up to move the lamp along"),
    ])
    game = node("UV Light", components=[{"type": "UVLightGame", "id": "game", "fields": {
        "uvLight": ref("uvLamp"), "tutorial": ref("uvTutorial"), "canvas": ref("uvCanvas"),
        "maxPositions": [ref("end%d" % (n + 1)) for n in range(len(FOOTPRINTS))], "currentFootprint": 0,
        "maxPosition": ref("corridorReach"), "minPosition": ref("corridorStart")}}], children=[ui, uv_lamp(), *prints])
    play = [step("the night corridor", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camCorridor")))]
    won = [step("the trail ends at the far door", 1.2, call("level", "SetCameraNearPlane", 0.3))]
    lost = [step("never reached: the search cannot fail", 0.5, call("level", "SetCameraNearPlane", 0.3))]
    yield gallery.gallery_level("UVLightGame", "UV footprints",
                     "Drag to slide the UV lamp down the corridor (up moves it along, sideways across): each faint footprint it lights is revealed, and the corridor opens up to the next.",
                     world, game, play, won, lost)


def build():
    yield from body_heat_game()
    yield from emf_game()
    yield from uv_light_game()
