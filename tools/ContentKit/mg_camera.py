"""Gallery levels of the camera-aim and phone games: send the photo, record Lana, photograph the
ghost, find Lana through the window. Gathered by minigames_two.build."""
import math

from . import gallery, phones
from .characters import character, ghost
from .nodes import asset, call, clip, node, part, ref, step
from .props import prop_bed, prop_lamp, prop_window


def yard():
    """A night garden beyond the house: lawn, trees, a fence, a shed and a lamp post."""
    trees = []
    for n, (x, z, h) in enumerate([(-7.5, 9, 3.2), (-3.2, 12, 3.8), (2.5, 11, 3.0), (7, 8.5, 3.6), (-10, 4, 2.8), (9.5, 3, 3.1)]):
        trees.append(node("Tree %d" % (n + 1), [x, 0, z], children=[
            part("Trunk", "Cylinder", "#4A3424", [0, h * 0.3, 0], [0.28, h * 0.3, 0.28]),
            part("Crown", "Sphere", "#1F3A2A", [0, h * 0.75, 0], [1.7, 1.9, 1.7]),
        ]))
    fence = [part("Post %d" % (k + 1), "Cube", "#5A4A3A", [-12 + k * 1.5, 0.5, 14], [0.1, 1.0, 0.1]) for k in range(17)]
    fence.append(part("Rail", "Cube", "#5A4A3A", [0, 0.75, 14], [24, 0.08, 0.05]))
    return [
        part("Lawn", "Cube", "#1E3324", [0, -0.06, 6], [40, 0.1, 30]),
        part("Path", "Cube", "#3A3A40", [-2, -0.005, 5], [1.2, 0.01, 12]),
        node("Shed", [6, 0, 5], [0, -20, 0], children=[
            part("Walls", "Cube", "#5B4636", [0, 1.0, 0], [2.2, 2.0, 1.8]),
            part("Roof", "Cube", "#3A2A22", [0, 2.1, 0], [2.5, 0.2, 2.1]),
            part("Door", "Cube", "#2A1E18", [0, 0.8, -0.91], [0.7, 1.5, 0.02]),
        ]),
        node("Lamp Post", [-5, 0, 6], children=[
            part("Pole", "Cylinder", "#222228", [0, 1.4, 0], [0.08, 1.4, 0.08]),
            part("Light", "Sphere", "#FFE8B0", [0, 2.9, 0], [0.3, 0.3, 0.3], Unlit=True),
            node("Glow", [0, 2.9, 0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFD89A", "Intensity": 2.2, "Range": 7}}]),
        ]),
        part("Moon", "Sphere", "#F4F0D8", [14, 16, 40], [3, 3, 3], Unlit=True),
        *trees, *fence,
    ]


def drag_hint(i, y=520):
    """A hand that slides left and right: the drag hint of the look-around games."""
    return gallery.rect("Drag Hint", (0, y), (600, 220), (0.5, 0), i=i, children=[
        gallery.rect("Arrows", (0, 40), (560, 60), components=[gallery.text("<   drag   >", 48, "#FFFFFFCC")]),
        hand(i + "Hand", (0, -40)),
    ])


def hand(i, pos, active=True):
    """A hint hand that lets taps through to what it points at."""
    h = gallery.hint_hand(i, pos, active=active)
    h["components"][1]["fields"]["RaycastTarget"] = False
    return h


def phone_aim(eye):
    """The phone's camera at the player's eye: the holder that dragging turns, and its camera (with a
    soft fill light, the phone's screen glow, so the night room reads)."""
    return node("Phone Aim", list(eye), [0, 0, 0], children=[
        node("Screen Glow", [0, 0.4, 0.2], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#C8D4FF", "Intensity": 1.4, "Range": 7}}]),
        node("Phone Aim Camera", components=[
            {"type": "SceneCamera", "id": "aimCam", "fields": {"FieldOfView": 55, "NearClip": 0.05, "Depth": 1, "ClearColor": "#101018FF"}}]),
    ], id="aimHolder")


def look_pointer(i, camera, target, offset=(0, 0, 0), seen=((0, 0), (1, 1))):
    """The way-to-look arrow: at the screen's edge toward the target while it is out of the seen part
    of the view (seen: its lower-left and upper-right corners, viewport units, y up)."""
    return gallery.rect("Look Pointer", (0, 0), (1080, 1920), components=[{"type": "LookAroundPointer", "fields": {
        "miniGameCamera": ref(camera), "target": ref(target), "arrow": ref(i + "Rect"), "offset": list(offset),
        "seenMin": list(seen[0]), "seenMax": list(seen[1])}}], children=[
        gallery.rect("Look Arrow", (0, 0), (130, 130), i=i, active=False, components=[gallery.image("#F4EEDC", "Sprites/Screens/ArrowRight")]),
    ])


def aim_hints(name, i, words, target):
    """The hint canvas of the phone-aim games: the banner, the drag hint, the way-to-look arrow and the hand over the phone's button."""
    return gallery.canvas(name, i, [
        gallery.banner(words, y=460),
        drag_hint(i + "Drag"),
        look_pointer(i + "Arrow", "aimCam", target, seen=phones.OVERLAY_OPENING),
        gallery.rect("Click Hint", (0, 0), (1080, 1920), i=i + "Click", children=[hand(i + "Hand", (0, 0))]),
    ], order=gallery.GAME_CANVAS_ORDER + 1)


def flash(i):
    return gallery.rect("Flash", (0, 0), (1080, 1920), i=i, active=False, components=[gallery.image("#FFFFFFE0")])


# ---------------------------------------------------------------- send the photo

def send_photo_game():
    amber = character("Amber", "Amber", [0, 0, 0.62], 180, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    phone_at, eye = (0.0, 1.12, 0.18), (0.0, 1.45, 0.38)
    # The story camera looks at the chat from closer (the main camera's view is wider), inside its near plane.
    near, aim = phones.story_view(phone_at, eye)
    pitch, yaw, _ = gallery.look(phone_at, (phone_at[0] - (eye[0] - phone_at[0]), phone_at[1] - (eye[1] - phone_at[1]), phone_at[2] - (eye[2] - phone_at[2])))
    phone = phones.phone("amber", "Amber's Phone", phone_at, (pitch, yaw, 0), 0.08, "phone", contact="Kim", avatar="Sprites/Phone/AvatarKim")
    holder = node("Phone View", list(eye), children=[
        node("Phone View Camera", [0, 0, 0], gallery.look(eye, phone_at), components=[
            {"type": "SceneCamera", "id": "phoneCam", "fields": {"FieldOfView": 30, "NearClip": 0.05, "Depth": 1, "ClearColor": "#14141FFF"}}]),
    ], id="phoneView")
    world = gallery.room(wall="#4E4660") + [
        prop_bed("Bed", [1.4, 0, 1.6], yaw=90),
        prop_lamp("Lamp", [-1.6, 0, 1.9], lit=True),
        amber, phone, holder,
        gallery.sound("Pick", "pickSound", "PhotoPick"),
        gallery.sound("Reply", "replySound", "Message"),
        gallery.camera_marker("Cam Wide", "camWide", [1.6, 1.7, -1.6], [0, 1.1, 0.6]),
        node("Cam Phone", near, gallery.look(near, aim), id="camPhone"),
    ]
    ui = gallery.canvas("Send Canvas", "sendCanvas", [
        gallery.banner("Send Kim the photo that proves it!", y=-870),
    ])
    game = node("Send Photo", components=[{"type": "SendPhotoGame", "id": "game", "fields": {
        "hintCanvas": ref("sendCanvas"), "cameraHolder": ref("phoneView"), "miniGameCamera": ref("phoneCam"),
        "amberMessagePhone": ref("phone"), "SuccessText": "mg_sendphoto_success", "FailText": "mg_sendphoto_fail",
        "FailText2": "mg_sendphoto_fail2", "failCount": 0, "selectPhotoSound": ref("pickSound"), "messageSound": ref("replySound")}}],
        children=[ui])
    play = [
        step("Amber on her phone", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camPhone")),
             call("level", "SetCameraNearPlane", 0.05),
             call("amberAnim", "BeginIdle"), call("phone", "ClearMessages"), call("phone", "SetKim")),
        step("Kim asks", 1.4, call("phone", "ReceiveMessage", "mg_sendphoto_kim_ask"), call("replySound", "PlaySound", False)),
        step("Amber answers", 1.2, call("phone", "SendMessage", "mg_sendphoto_amber_wait")),
        step("Kim wants proof", 1.4, call("phone", "ReceiveMessage", "mg_sendphoto_kim_proof"), call("replySound", "PlaySound", False)),
        step("the gallery opens", 0.3, call("phone", "OpenGaleryApp", True)),
    ]
    won = [
        step("Kim believes it", 0.8, call("level", "SetCameraTransform", ref("camWide"))),
        step("Amber cheers", 1.6, call("amberAnim", "BeginAnimation", clip("Celebrate"))),
    ]
    lost = [step("never reached: the second wrong photo fails the level directly", 0.5, call("amberAnim", "BeginIdle"))]
    yield gallery.gallery_level("SendPhotoGame", "Send the photo",
                     "Tap the photo that shows the ghost in the phone's gallery: a wrong one gets a reply and a second try; a second wrong one fails the level directly.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- record Lana

def record_lana_game():
    eye = (0.0, 1.5, -0.6)
    amber = character("Amber", "Amber", [0, 0, -0.6], 0, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    # Lana sleepwalks a step off the right wall: her swinging arms and feet keep out of it.
    lana = character("Lana", "Lana", [1.55, 0, 1.6], -120, ids={"node": "lana", "animation": "lanaAnim"}, saveable=False)
    lana["children"].append(node("Lana Target", [0, 1.25, 0], id="lanaTarget"))
    holder = phone_aim(eye)
    world = gallery.room(wall="#3C3A58") + [
        prop_bed("Bed", [-1.5, 0, 1.5], yaw=0),
        prop_lamp("Lamp", [-2.0, 0, 2.0], lit=True),
        prop_window("Window", [0.6, 1.7, 2.13]),
        amber, lana, holder,
        gallery.sound("Shutter", "shutterSound", "Shutter"),
        gallery.sound("Record Start", "recordSound", "RecordStart"),
        # From behind Amber's left shoulder: Lana, in the far corner, shows beside her, not behind her.
        gallery.camera_marker("Cam Wide", "camWide", [-0.4, 1.9, -2.6], [0.9, 1.0, 1.2]),
    ]
    hints = aim_hints("Record Hints", "recordHints", "Turn the camera to Lana!", "lanaTarget")
    overlay = phones.overlay("recordPhone")
    overlay["children"].append(flash("recordFlash"))
    game = node("Record Lana", components=[{"type": "RecordLanaGame", "id": "game", "fields": {
        "hintCanvas": ref("recordHints"), "dragAndDropHint": ref("recordHintsDrag"), "clickHint": ref("recordHintsClick"),
        "amber": ref("amber"), "cameraHolder": ref("aimHolder"), "hintHand": ref("recordHintsHand"), "target": ref("lanaTarget"),
        "miniGameCamera": ref("aimCam"), "UIRecordLanaPhone": ref("recordPhone"), "flashLight": ref("recordFlash"),
        "recordStartSound": ref("recordSound"), "photoSound": ref("shutterSound")}}], children=[overlay, hints])
    play = [
        step("Lana walks in her sleep", 1.2, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camWide")),
             call("amberAnim", "BeginIdle"), call("lanaAnim", "BeginAnimation", clip("Walk"))),
        step("Amber takes out her phone", 0.4, call("amberAnim", "BeginAnimation", clip("Point"))),
    ]
    won = [step("got it", 1.6, call("amberAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("never reached: the recording cannot fail", 0.5, call("amberAnim", "BeginIdle"))]
    yield gallery.gallery_level("RecordLanaGame", "Record Lana",
                     "Turn the phone's camera until Lana is framed, then take the photo; in video mode (saved flag E02_L04_Record_IsVideo) press record first and the recording runs 2 s more.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- photograph the ghost

def tripod(position):
    legs = [part("Leg %d" % (k + 1), "Cylinder", "#202024", [0.18 * math.sin(a), 0.6, 0.18 * math.cos(a)], [0.025, 0.62, 0.025],
                 rotation=[10 * math.cos(a), 0, -10 * math.sin(a)]) for k, a in enumerate([0, 2.1, 4.2])]
    return node("Tripod", list(position), id="tripod", children=legs + [
        part("Head", "Cube", "#2A2A30", [0, 1.25, 0], [0.12, 0.06, 0.12]),
        part("Phone", "Cube", "#1C1C24", [0, 1.37, 0], [0.08, 0.16, 0.01]),
    ])


def music(name, i, record_clip, volume=0.5, pitch=1.0):
    return node(name, components=[
        {"type": "SoundSource", "fields": {"Clip": asset("Sounds/" + record_clip), "Loop": True, "Volume": volume, "Pitch": pitch}},
        {"type": "AudioController", "id": i},
    ])


def ghost_photo_game():
    eye = (0.0, 1.5, -0.8)
    amber = character("Amber", "Amber", [0, 0, -0.8], 0, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    party_ghost = ghost("Party Ghost", [1.7, 0, 2.0], 220, ids={"node": "partyGhost", "animation": "ghostAnim"})
    party_ghost["children"].append(node("Ghost Target", [0, 1.3, 0], id="ghostTarget"))
    lana = character("Lana", "Lana", [-1.3, 0, 1.4], 150, ids={"node": "lana", "animation": "lanaAnim"}, saveable=False)
    holder = phone_aim(eye)
    disco = [node("Disco %d" % (k + 1), [x, 2.6, z], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": c, "Intensity": 1.6, "Range": 4}}])
             for k, (x, z, c) in enumerate([(-1.5, 1.0, "#FF5AC8"), (1.5, 1.5, "#5AC8FF"), (0, 2.0, "#C8FF5A")])]
    world = gallery.room(wall="#3A2E52") + disco + [
        part("Disco Ball", "Sphere", "#D8D8E8", [0, 2.7, 1.2], [0.3, 0.3, 0.3], EmissionColor="#404050"),
        amber, lana, party_ghost, holder, tripod([-0.7, 0, 0.2]),
        gallery.sound("Shutter", "shutterSound", "Shutter"),
        music("Baby Shark Track", "babyShark", "calm_loop", 0.45, 1.25),
        music("Rock Track", "rock", "tense_loop", 0.45),
        gallery.camera_marker("Cam Wide", "camWide", [0.2, 1.9, -2.8], [0.4, 1.2, 1.4]),
    ]
    hints = aim_hints("Ghost Photo Hints", "ghostHints", "Photograph the ghost!", "ghostTarget")
    overlay = phones.overlay("ghostPhone")
    overlay["children"].append(flash("ghostFlash"))
    game = node("Ghost Photo", components=[{"type": "TakeGhostPhotoGame", "id": "game", "fields": {
        "hintCanvas": ref("ghostHints"), "dragAndDropHint": ref("ghostHintsDrag"), "clickHint": ref("ghostHintsClick"),
        "amber": ref("amber"), "cameraHolder": ref("aimHolder"), "hintHand": ref("ghostHintsHand"), "target": ref("ghostTarget"),
        "miniGameCamera": ref("aimCam"), "UIRecordLanaPhone": ref("ghostPhone"), "flashLight": ref("ghostFlash"),
        "tripod": ref("tripod"), "TakePictureSound": ref("shutterSound"), "babyShark": ref("babyShark"), "rock": ref("rock")}}],
        children=[overlay, hints])
    play = [
        step("a ghost at the party", 1.2, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camWide")),
             call("amberAnim", "BeginIdle"), call("lanaAnim", "BeginAnimation", clip("Scared")),
             call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Spook"))),
    ]
    won = [step("caught on camera", 1.6, call("amberAnim", "BeginAnimation", clip("Celebrate")),
                call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Float")))]
    lost = [step("never reached: the photo cannot fail", 0.5, call("amberAnim", "BeginIdle"))]
    yield gallery.gallery_level("TakeGhostPhotoGame", "Photograph the ghost",
                     "Turn the phone (30 degrees left, 60 right, 0 to 40 down) until the ghost is framed, then take the photo; the music the story chose (E02_L06_Is_BabyShark) starts with the game.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- find Lana through the window

# The window frame's opaque bars (reference pixels): the side bars' width, the top bar's height, and
# the sill's centre height and thickness over the bottom bar.
WINDOW_SIDE, WINDOW_TOP, WINDOW_SILL_Y, WINDOW_SILL = 120, 140, 150, 40

# The part of the view the window frame leaves open (viewport units, y up): lower-left, upper-right.
WINDOW_OPENING = ((WINDOW_SIDE / 1080, (WINDOW_SILL_Y + WINDOW_SILL / 2) / 1920),
                  (1 - WINDOW_SIDE / 1080, 1 - WINDOW_TOP / 1920))


def window_frame():
    bar = "#2E3446FF"
    return gallery.canvas("Window Outline", "windowOutline", [
        gallery.rect("Top", (0, -WINDOW_TOP // 2), (1080, WINDOW_TOP), (0.5, 1), components=[gallery.image(bar)]),
        gallery.rect("Bottom", (0, 70), (1080, 140), (0.5, 0), components=[gallery.image(bar)]),
        gallery.rect("Left", (WINDOW_SIDE // 2, 0), (WINDOW_SIDE, 1920), (0, 0.5), components=[gallery.image(bar)]),
        gallery.rect("Right", (-WINDOW_SIDE // 2, 0), (WINDOW_SIDE, 1920), (1, 0.5), components=[gallery.image(bar)]),
        gallery.rect("Mullion", (0, 0), (28, 1920), components=[gallery.image("#2E3446C0")]),
        gallery.rect("Transom", (0, 160), (1080, 28), components=[gallery.image("#2E3446C0")]),
        gallery.rect("Sill", (0, WINDOW_SILL_Y), (1080, WINDOW_SILL), (0.5, 0), components=[gallery.image("#7A5234FF")]),
    ], order=gallery.GAME_CANVAS_ORDER - 1, active=False)


def find_lana_game():
    eye = (0.0, 1.6, 2.3)
    amber = character("Amber", "Amber", [0.3, 0, 1.4], 0, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    lana = character("Lana", "Lana", [-6.5, 0, 6.0], 150, ids={"node": "lana", "animation": "lanaAnim"}, saveable=False)
    # The view starts tilted down a little, so Lana's middle (1 unit above her feet, 7.5 units off and
    # 0.6 below the eye) sits on the screen's middle row: sideways drags alone, as the hint shows, find her.
    holder = node("Window View", list(eye), [5, 0, 0], id="viewHolder", children=[
        node("Window View Camera", components=[
            {"type": "SceneCamera", "id": "viewCam", "fields": {"FieldOfView": 45, "NearClip": 0.1, "Depth": 1, "ClearColor": "#0C1020FF"}}],
             id="viewCamNode", active=False),
    ])
    house = gallery.room(wall="#3C4258", opening=(0, 1.4, 0.9, 2.3))
    back_wall = next(n for n in house if n["name"] == "Back Wall")
    back_wall["children"] = [c for c in back_wall["children"] if c["name"] != "Beyond"]  # the yard is beyond
    world = house + yard() + [
        amber, lana, holder,
        gallery.camera_marker("Cam Room", "camRoom", [1.4, 1.8, -1.2], [0, 1.4, 2.2]),
    ]
    ui = gallery.canvas("Find Canvas", "findCanvas", [
        gallery.rect("Hint Text", (0, 500), (980, 140), i="findText", components=[gallery.instruction()], children=[
            gallery.rect("Backing", (0, 0), (980, 140), components=[gallery.image("#14101CC0", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16])]),
            gallery.rect("Words", (0, 0), (940, 120), components=[gallery.text("Where is Lana? Look around!", 54, "#F4EEDC")]),
        ]),
        gallery.rect("Drag Hint", (0, 420), (600, 220), (0.5, 0), i="findHint", children=[
            gallery.rect("Arrows", (0, 40), (560, 60), components=[gallery.text("<   drag   >", 48, "#FFFFFFCC")]),
            hand("findHand", (0, -40)),
        ]),
        look_pointer("findArrow", "viewCam", "lana", (0, 1, 0), seen=WINDOW_OPENING),
    ])
    game = node("Find Lana", components=[{"type": "FindLanaGame", "id": "game", "fields": {
        "canvas": ref("findCanvas"), "hintHand": ref("findHint"), "hintText": ref("findText"), "cameraHolder": ref("viewHolder"),
        "target": ref("lana"), "miniGameCamera": ref("viewCam"), "windowOutline": ref("windowOutline")}}],
        children=[ui, window_frame()])
    play = [
        step("Amber at the window", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camRoom")),
             call("amberAnim", "BeginIdle"), call("lanaAnim", "BeginAnimation", clip("Walk"))),
    ]
    won = [step("there she is", 1.6, call("lanaAnim", "BeginIdle"))]
    lost = [step("never reached: the search cannot fail", 0.5, call("amberAnim", "BeginIdle"))]
    yield gallery.gallery_level("FindLanaGame", "Find Lana",
                     "Look out of the window (yaw -140..40, pitch -40..40) until Lana is centred; the view then closes in on her for 2 s.",
                     world, game, play, won, lost)


def build():
    yield from send_photo_game()
    yield from record_lana_game()
    yield from ghost_photo_game()
    yield from find_lana_game()
