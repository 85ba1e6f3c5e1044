"""Gallery levels of the gesture and choice games: the coin toss, the bottle, the masquerade's masks and
the choice of Carl's admirer. build() yields their documents and set-ups, on the frame and helpers of gallery.py."""
import math

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import gallery
from .characters import character, ghost, GHOST_BODY
from .nodes import asset, call, clip, node, part, ref, step
from .props import prop_lamp, prop_table

MAIN_FOV = 60  # the gameplay scene's main camera


def records():
    yield Json("Data/Sounds/CoinFlip.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/coin")], "Volume": 0.9}})
    yield Json("Data/Sounds/MaskPick.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/swish")], "Volume": 0.7, "Pitch": 1.2}},
               "A mask picked up.")
    yield Json("Data/Sounds/Confirm.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/success")], "Volume": 0.8}},
               "A choice confirmed.")
    yield frameforge.png("Sprites/MiniGames/ButtonPlain.png", 192, 80, lambda x, y: pill(x, y, (92, 70, 130)), alpha=True)
    yield frameforge.png("Sprites/MiniGames/GreenButton.png", 192, 80, lambda x, y: pill(x, y, (70, 180, 100)), alpha=True)


def pill(x, y, color, w=192, h=80):
    """A rounded button face with a lighter top edge."""
    r = h / 2
    cx = min(max(x + 0.5, r), w - r)
    d = math.hypot(x + 0.5 - cx, y + 0.5 - r) / r
    a = max(0.0, min(1.0, (1 - d) * r))
    light = 1.25 if y < h * 0.3 else 1.0
    return tuple(min(255, c * light) for c in color) + (255 * a,)


def eye_camera(name, i, position, target):
    """A camera marker that the main camera rides to, with a switched-off camera of the same view for
    the games that turn scene points into screen points."""
    return node(name, list(position), mg_look(position, target), id=i, components=[
        {"type": "SceneCamera", "id": i + "View", "enabled": False, "fields": {"FieldOfView": MAIN_FOV}}])


def mg_look(frm, to):
    dx, dy, dz = (to[k] - frm[k] for k in range(3))
    return [round(-math.degrees(math.atan2(dy, math.hypot(dx, dz))), 3), round(math.degrees(math.atan2(dx, dz)), 3), 0]


def find(n, name):
    """The first node called `name` below (and including) `n` in a generated node tree."""
    if n.get("name") == name:
        return n
    for child in n.get("children", []):
        found = find(child, name)
        if found:
            return found
    return None


# ---------------------------------------------------------------- the coin

def coin_game():
    # Alice stands past the rug's far edge: the coin lands on the bare boards at height 0, not sunk into the rug.
    alice = character("Alice", "Alice", [0, 0, 1.6], 180, ids={"node": "alice", "animation": "aliceAnim"}, saveable=False)
    coin = node("Coin", [0.28, 1.0, 1.42], [90, 0, 0], id="coin", children=[
        # The coin's origin is its underside: landed at height 0, it lies on the boards rather than half in them.
        part("Face", "Cylinder", "#E8C25A", [0, 0.006, 0], [0.09, 0.006, 0.09], EmissionColor="#3A2A08"),
        part("Mark", "Cube", "#B8902A", [0, 0.0125, 0], [0.04, 0.001, 0.012]),
    ])
    world = gallery.room(wall="#4A5A5E") + [
        prop_table("Lunch Table", [-1.1, 0, 1.5]),
        prop_table("Lunch Table 2", [1.2, 0, 1.8]),
        alice, coin,
        gallery.sound("Coin Flip", "coinSound", "CoinFlip"),
        gallery.camera_marker("Cam Cafeteria", "camCafeteria", [0.15, 1.45, -0.5], [0.1, 1.1, 1.6]),
    ]
    ui = gallery.canvas("Coin Canvas", "coinCanvas", [
        gallery.banner("Swipe up fast to toss the coin"),
        gallery.rect("Swipe Top", (0, 250), (10, 10), i="swipeTop"),
        gallery.rect("Swipe Hand", (180, -450), (170, 200), components=gallery.hand_image(RaycastTarget=False), i="swipeHand"),
    ])
    game = node("Toss The Coin", components=[{"type": "TossACoinGame", "id": "game", "fields": {
        "coin": ref("coin"), "hintHand": ref("swipeHand"), "target": ref("swipeTop"), "canvas": ref("coinCanvas"),
        "throwAnimation": clip("Point"), "aliceAnimator": ref("aliceAnim")}}], children=[ui])
    play = [step("the cafeteria", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camCafeteria")),
                 call("aliceAnim", "BeginIdle"))]
    won = [step("a close look at the coin", 0.6, call("level", "SetCameraNearPlane", 0.2)),
           step("heads!", 1.2, call("coinSound", "PlaySound", False), call("aliceAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("never reached: the toss cannot fail", 0.5)]
    yield gallery.gallery_level("TossACoinGame", "Heads or tails",
                     "Swipe up fast to toss the coin: it spins up, lands face up and the camera closes in; slow or downward swipes do nothing.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the bottle

def bottle_game():
    ring = [("Dave", 36), ("Lana", 108), ("Amber", 180), ("Carl", 252), ("Alice", 324)]
    # The ring's middle is at the room's middle: Amber, on its far side, sits in the room rather than
    # in its back wall.
    middle = 0.0
    friends = []
    for name, angle in ring:
        a = math.radians(angle + 180)
        # To four places, and 0 rather than -0 for the one straight across.
        at = [round(1.7 * math.sin(a), 4) + 0.0, 0, round(middle + 1.7 * math.cos(a), 4) + 0.0]
        friends.append(character(name, name, at, angle, idle="Sit", saveable=False,
                                     ids={"animation": name.lower() + "Anim"}))
    # The bottle starts at yaw 340: its quick turns are by its own angles (340 degrees each, from the
    # start every time); the last turn is by the target's 256, so it stops at 340 + 340 + 256 = 936,
    # that is 216: pointing at Dave, who sits across the ring at 36 degrees.
    bottle = node("Bottle", [0, 0.09, middle], [0, 340, 0], [2, 2, 2], id="bottle", children=[
        part("Glass", "Cylinder", "#3E8A5AC0", [0, 0, -0.05], [0.09, 0.14, 0.09], [90, 0, 0], Transparent=True),
        part("Neck", "Cylinder", "#3E8A5AC0", [0, 0, 0.14], [0.04, 0.06, 0.04], [90, 0, 0], Transparent=True),
        part("Cap", "Cylinder", "#C9962E", [0, 0, 0.2], [0.045, 0.01, 0.045], [90, 0, 0]),
    ])
    spin_sound = node("Spin Sound", components=[
        {"type": "SoundSource", "fields": {"Clip": asset("Sounds/whoosh"), "Volume": 0.7}},
        {"type": "AudioController", "id": "spinSound"},
    ])
    world = gallery.room(wall="#5A3A5E") + [
        *friends, bottle, node("Bottle Target", [0, 0, 0], [0, 256, 0], id="bottleTarget"), spin_sound,
        gallery.camera_marker("Cam Party", "camParty", [0, 3.4, middle - 1.3], [0, 0.1, middle + 0.05]),
    ]
    ui = gallery.canvas("Bottle Canvas", "bottleCanvas", [
        gallery.banner("Tap to spin the bottle"),
        gallery.rect("Tap Hand", (0, 0), (170, 200), components=gallery.hand_image(RaycastTarget=False), i="tapHand"),
    ])
    game = node("Spin The Bottle", components=[{"type": "TruthOrDare", "id": "game", "fields": {
        "bottle": ref("bottle"), "bottleTarget": ref("bottleTarget"), "canvas": ref("bottleCanvas"), "tutorialHand": ref("tapHand"),
        "sound": ref("spinSound")}}], children=[ui])
    play = [step("truth or dare", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camParty")),
                 *[call(n.lower() + "Anim", "BeginAnimationDirect", clip("Sit")) for n, _ in ring])]
    won = [step("Dave it is", 1.2, call("daveAnim", "BeginAnimation", clip("Surprised")))]
    lost = [step("never reached: the bottle cannot fail", 0.5)]
    yield gallery.gallery_level("TruthOrDare", "Spin the bottle",
                     "Tap anywhere: the bottle makes three quick turns, then a last one that stops on Dave.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the masks

MASKS = [("cat", "#E8E4F0", "#2A2438"), ("fox", "#D86A2E", "#FFF0E0"), ("moon", "#2E3A6A", "#E8D9A8")]


def mask_shape(name, color, trim, scale=1.0):
    s = scale
    return [
        part(name + " Face", "Sphere", color, [0, 0, 0], [0.3 * s, 0.16 * s, 0.06 * s]),
        part(name + " Eye L", "Sphere", "#0C0A12", [-0.06 * s, 0.01 * s, -0.028 * s], [0.06 * s, 0.04 * s, 0.02 * s], Unlit=True),
        part(name + " Eye R", "Sphere", "#0C0A12", [0.06 * s, 0.01 * s, -0.028 * s], [0.06 * s, 0.04 * s, 0.02 * s], Unlit=True),
        part(name + " Trim", "Sphere", trim, [0, -0.05 * s, -0.02 * s], [0.12 * s, 0.03 * s, 0.03 * s]),
    ]


def mask_game():
    amber = character("Amber", "Amber", [0, 0, 1.6], 180, ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    head = find(amber, "Head")
    worn = []
    for mask_id, color, trim in MASKS:
        n = node("Worn " + mask_id.title(), [0, 0.02, 0.175], [0, 180, 0], id="worn" + mask_id.title(),
                 components=[{"type": "SelectedMask", "fields": {"maskId": mask_id}}], children=mask_shape(mask_id.title(), color, trim, 1.05))
        head["children"].append(n)
        worn.append(n)
    table = prop_table("Mask Table", [0, 0, 0.75])
    selectable = [node(mask_id.title() + " Mask", [x, 0.9, 0.65], [-35, 180, 0], [1.1, 1.1, 1.1], id=mask_id + "Mask", components=[
        {"type": "SelectableMask", "fields": {"maskId": mask_id}},
        gallery.box_collider([0.32, 0.18, 0.1]),
    ], children=mask_shape(mask_id.title(), color, trim)) for (mask_id, color, trim), x in zip(MASKS, (-0.36, 0, 0.36))]
    world = gallery.room(wall="#3E2A4E") + [
        prop_lamp("Lamp", [1.5, 0, 2.0], lit=True),
        amber, table, *selectable,
        node("Masks", id="maskController", components=[{"type": "MaskController", "id": "masks", "fields": {
            "selectedMasks": [ref("worn" + m.title()) for m, _, _ in MASKS]}}]),
        gallery.sound("Mask Pick", "maskPickSound", "MaskPick"),
        gallery.sound("Confirm", "confirmSound", "Confirm"),
        eye_camera("Cam Masks", "camMasks", [0, 1.55, -0.95], [0, 1.12, 1.0]),
    ]
    ui = gallery.canvas("Mask Canvas", "maskCanvas", [
        gallery.banner("Pick a mask for the masquerade"),
        gallery.rect("Select", (0, 220), (420, 150), (0.5, 0), i="selectButtonNode", components=[
            gallery.image("#FFFFFF", "ButtonPlain", i="selectImage"), {"type": "UiButton", "id": "selectButton", "fields": {"TargetGraphic": ref("selectImage")}}],
            children=[gallery.rect("Label", (0, 0), (400, 120), components=[gallery.text("Select", 60, "#FFFFFF")])]),
        gallery.rect("Mask Hand", (0, 0), (170, 200), components=gallery.hand_image(RaycastTarget=False), i="maskHand"),
    ])
    game = node("Choose A Mask", components=[{"type": "SelectMaskGame", "id": "game", "fields": {
        "canvas": ref("maskCanvas"), "selectButton": ref("selectButton"), "hand": ref("maskHand"), "MaskController": ref("masks"),
        "SelectableMasks": [ref(m + "Mask") for m, _, _ in MASKS], "Camera": ref("camMasksView"),
        "selectButtonSound": ref("confirmSound"), "maskSelectSound": ref("maskPickSound")}}], children=[ui])
    play = [step("the mask table", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camMasks")))]
    won = [step("Amber is ready for the masquerade", 1.2, call("amberAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("never reached: choosing cannot fail", 0.5)]
    yield gallery.gallery_level("SelectMaskGame", "Masquerade masks",
                     "Tap a mask to try it on (Amber wears it at once), then press Select; the choice is kept for later scenes.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- whose heart?

def tinted_ghost(name, i, position, tint):
    g = ghost(name, position, 180, ids={"node": i})
    g["components"][0]["fields"]["characterName"] = name
    recolor(g, GHOST_BODY, tint)
    return g


def recolor(n, old, new):
    for comp in n.get("components", []):
        material = comp.get("fields", {}).get("Material")
        if material and material.get("Color") == old:
            material["Color"] = new
    for child in n.get("children", []):
        recolor(child, old, new)


def ghost_choice_game():
    ghosts = [("Mirabel", "mirabel", "#FFD0E8B0", False), ("The Lodger", "lodger", GHOST_BODY, True), ("Prudence", "prudence", "#D8FFD8B0", True)]
    lineup = []
    records_ = []
    buttons = []
    for k, (name, i, tint, fail) in enumerate(ghosts):
        x = (k - 1) * 0.78
        lineup.append(tinted_ghost(name, i, [x * 1.6, 0, 2.4 + k * 0.2], tint))
        lineup.append(node(name + " Spot", [x, 0, 1.4], [0, 180, 0], id=i + "Spot"))
        lineup.append(node(name + " Button Spot", [x, 0.45, 1.4], id=i + "ButtonSpot"))
        buttons.append(gallery.rect(name + " Button", (0, 0), (300, 110), i=i + "ButtonNode", components=[
            gallery.image("#FFFFFF", "ButtonPlain", i=i + "ButtonImage"), {"type": "UiButton", "id": i + "Button", "fields": {"TargetGraphic": ref(i + "ButtonImage")}}],
            children=[gallery.rect("Label", (0, 0), (290, 100), components=[gallery.text(name, 40, "#FFFFFF")])]))
        records_.append({"isFail": fail, "ghost": ref(i), "ghostPosition": ref(i + "Spot"), "buttonPosition": ref(i + "ButtonSpot"),
                         "selectButton": ref(i + "Button")})
    amber = character("Amber", "Amber", [-1.25, 0, 0.2], 30, ids={"node": "amber", "character": "amberSay", "animation": "amberAnim"}, saveable=False)
    carl = character("Carl", "Carl", [0.9, 0, 0.3], -30, ids={"node": "carl"}, saveable=False)
    music = [node(title, components=[
        {"type": "SoundSource", "fields": {"Clip": asset(clip_), "Loop": True, "Volume": 0.4}},
        {"type": "AudioController", "id": i}]) for title, i, clip_ in (("Baby Shark", "babyShark", "Sounds/calm_loop"), ("Rock", "rock", "Sounds/tense_loop"))]
    world = gallery.room(width=7, wall="#3A3050") + lineup + [amber, carl, *music,
                                                         gallery.sound("Chosen", "chosenSound", "Confirm"),
                                                         gallery.camera_marker("Cam Room", "camRoom", [0, 1.6, -2.0], [0, 1.0, 1.2]),
                                                         gallery.game_camera("Lineup Camera", "lineupCam", [0, 1.5, -2.3], [0, 1.15, 1.4], 55)]
    ui = gallery.canvas("Lineup Canvas", "lineupCanvas", [gallery.banner("Who loves Carl? Her letters are signed \"M.\"")] + buttons)
    game = node("Whose Heart", components=[{"type": "SelectCarlLoverGhostGame", "id": "game", "fields": {
        "GreenButton": asset("Sprites/MiniGames/GreenButton"), "SelectTextKey": "mg_ghostchoice_its_you", "CloseSceneObjects": [ref("carl")],
        "babyShark": ref("babyShark"), "rock": ref("rock"), "canvas": ref("lineupCanvas"), "camera": ref("lineupCam"),
        "correctSound": ref("chosenSound"), "amber": ref("amberSay"), "GhostDataList": records_}}], children=[ui])
    play = [step("the music room", 0.6, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camRoom")), call("game", "PlayMusic"))]
    won = [step("Mirabel it is", 2.0), step("", 0, call("level", "SetSpeechTextActive", False))]
    lost = [step("the wrong ghost: Carl is gone", 2.0), step("", 0, call("level", "SetSpeechTextActive", False))]
    yield gallery.gallery_level("SelectCarlLoverGhostGame", "Whose heart?",
                     "Pick the ghost who loves Carl by her button; a wrong one sends the stage its other way (the level fails after it).",
                     world, game, play, won, lost)


def build():
    yield from records()
    yield from coin_game()
    yield from bottle_game()
    yield from mask_game()
    yield from ghost_choice_game()
