"""The mini-game gallery: one playable level per game under Levels/MiniGames/,
the gallery record that lists them, and what they need that the kit lacks (sprites, sounds records,
light presets, the mini-game props inline), on the character kit and props. The first family of
games is built here; the others come from touch_games.py and minigames_two.py.

Each level has the same three stages, so the bots and the window find their way the same in all:
"Play" (stage 1: sets the scene, then starts the game), "Won" (the game's success continuation,
ends with LevelComplete) and "Lost" (its failure continuation, ends with LevelFail).

Every builder yields its documents and its games' set-ups (gallery.gallery_level) in gallery order;
build() numbers the set-ups into levels, and tools/build-content writes what it returns.
"""
import math

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import minigames_two, touch_games
from .characters import character
from .gallery import (banner, box_collider, camera_marker, canvas, capsule_collider, dial, gallery_level, game_camera, hint_hand,
                      image, level_document, lights, particles, rect, room, Setup, sound, text)
from .nodes import asset, call, clip, mesh, node, part, ref, step
from .props import prop_bookshelf, prop_hinged_door, prop_lamp, prop_table, prop_wall, TRIM, WOOD


# ---------------------------------------------------------------- sprites

def sprites():

    def disc(x, y, size=128):
        d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
        a = max(0.0, min(1.0, (1 - d) * size / 2))
        return 255, 255, 255, 255 * a

    yield frameforge.png("Sprites/MiniGames/Disc.png", 128, 128, disc, alpha=True)

    def ring(x, y, size=128):
        d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / (size / 2)
        a = max(0.0, min(1.0, (1 - abs(d - 0.82) / 0.14) * 3))
        return 255, 255, 255, 255 * a

    yield frameforge.png("Sprites/MiniGames/Ring.png", 128, 128, ring, alpha=True)

    def cross(x, y, size=128):
        u, v = (x + 0.5) / size - 0.5, (y + 0.5) / size - 0.5
        d = min(abs(u - v), abs(u + v)) / math.sqrt(2)
        inside = max(abs(u), abs(v)) < 0.42
        a = max(0.0, min(1.0, (0.08 - d) * size)) if inside else 0
        return 230, 60, 60, 255 * a

    yield frameforge.png("Sprites/MiniGames/Cross.png", 128, 128, cross, alpha=True)

    def hand(x, y, w=96, h=112):
        # A pointing hand: a rounded palm with the index finger up, the tip at the top left third.
        u, v = x + 0.5, y + 0.5
        shapes = [
            ((u - 30) / 11) ** 2 + ((v - 18) / 11) ** 2 <= 1,  # fingertip
            24 < u < 36 and 18 < v < 62,  # index finger
            ((u - 48) / 30) ** 2 + ((v - 78) / 28) ** 2 <= 1,  # palm
            40 < u < 78 and 50 < v < 70 and ((u - 59) / 19) ** 2 + ((v - 56) / 12) ** 2 <= 1.4,  # knuckles
            ((u - 18) / 12) ** 2 + ((v - 74) / 18) ** 2 <= 1,  # thumb
        ]
        if not any(shapes):
            return 0, 0, 0, 0
        edge = any([
            ((u - 30) / 13) ** 2 + ((v - 18) / 13) ** 2 <= 1 and not shapes[0] and v < 20,
        ])
        shade = 255 - int(40 * v / h)
        return (40, 30, 40, 255) if edge else (shade, shade - 12, shade - 30, 255)

    yield frameforge.png("Sprites/MiniGames/Hand.png", 96, 112, hand, alpha=True)


# ---------------------------------------------------------------- door kick

def door_game():
    kicker = character("Alice", "Alice", [-0.4, 0, 1.3], 10, ids={"node": "kicker", "animation": "kickerAnim"}, saveable=False)
    door = prop_hinged_door("Door", [0, 0, 2.2])
    door["children"][-1]["components"] = [{"type": "MoveObject", "id": "doorSwing", "fields": {
        "target": ref("doorOpen"), "isRotation": True, "duration": 0.35}}]
    world = room(opening=(0, 1.0, 0, 2.2)) + [
        prop_lamp("Lamp", [1.6, 0, 1.9], lit=True),
        door,
        node("Door Open", [-0.45, 0, 2.2], [0, -105, 0], id="doorOpen"),
        kicker,
        particles("Dust", "dust", [0, 0.4, 1.95], [-90, 0, 0], Duration=0.5, Bursts=[{"Time": 0, "Count": 40}],
                  StartLifetime=1.2, StartSpeed=1.4, StartSize=0.12, GravityScale=0.15, ConeAngle=80,
                  StartColor="#B8A890C0", ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#FFFFFF00"}]}),
        node("Dust Burst", components=[{"type": "ParticleController", "id": "dustBurst", "fields": {"particleSystem": ref("dust")}}]),
        sound("Thud", "thud", "Thud"),
        camera_marker("Cam Story", "camStory", [1.2, 1.7, -2.1], [0.05, 1.05, 2.0]),
    ]
    ui = canvas("Door Canvas", "doorCanvas", [
        banner("Kick when the needle is in the green!"),
        dial("Kick", 0.4, 0.6, "doorNeedle", "doorZone"),
        hint_hand("doorHint", (350, 300), (0.5, 0)),
    ])
    game = node("Door Kick", components=[{"type": "DoorCrashGame", "id": "game", "fields": {
        "canvas": ref("doorCanvas"), "indicator": ref("doorNeedle"), "hintHand": ref("doorHint"),
        "minRotate": [0, 0, 72], "maxRotate": [0, 0, -72],
        "weakKick": clip("Kick"), "idle": clip("Idle"), "characterAnimationController": ref("kickerAnim")}}],
        children=[ui])
    play = [step("at the door", 0.8, lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")),
                 call("kickerAnim", "BeginIdle"))]
    won = [
        step("the big kick", 0.35, call("kickerAnim", "BeginAnimation", clip("KickHard"))),
        step("the door bursts open", 1.4, call("doorSwing", "Move"), call("thud", "PlaySound", False), call("dustBurst", "Play")),
        step("through it", 0.8, call("kickerAnim", "BeginAnimation", clip("Celebrate"))),
    ]
    lost = [step("never reached: a kick cannot fail", 0.5, call("kickerAnim", "BeginIdle"))]
    yield gallery_level("DoorCrashGame", "Door kick", "Kick the door in on the needle: the kick cannot fail, a weak kick only tries again.",
                  world, game, play, won, lost)


# ---------------------------------------------------------------- window kick

def glass_window(name, position, width=1.2, height=1.3, rows=4, cols=4):
    """A window frame with an intact pane and the pieces it breaks into (hidden, kinematic until the kick)."""
    pieces = []
    pw, ph = width / cols, height / rows
    for r_ in range(rows):
        for c_ in range(cols):
            x = -width / 2 + pw * (c_ + 0.5)
            y = -height / 2 + ph * (r_ + 0.5)
            tilt = ((r_ * 7 + c_ * 3) % 5 - 2) * 6
            pieces.append(node("Piece %d" % (r_ * cols + c_ + 1), [x, y, 0], [0, 0, tilt], [pw * 0.96, ph * 0.96, 0.02],
                               [mesh("Cube", "#A8D8F0A0", Transparent=True, EmissionColor="#102838"),
                                {"type": "PhysicsBody", "id": "piece%d" % (r_ * cols + c_ + 1), "fields": {"IsKinematic": True, "UseGravity": False, "Mass": 0.2}},
                                box_collider([1, 1, 1])], active=False))
    frame = [
        part("Frame Top", "Cube", TRIM, [0, height / 2 + 0.05, 0], [width + 0.2, 0.1, 0.14]),
        part("Frame Bottom", "Cube", TRIM, [0, -height / 2 - 0.05, 0], [width + 0.2, 0.1, 0.14]),
        part("Frame Left", "Cube", TRIM, [-width / 2 - 0.05, 0, 0], [0.1, height + 0.2, 0.14]),
        part("Frame Right", "Cube", TRIM, [width / 2 + 0.05, 0, 0], [0.1, height + 0.2, 0.14]),
        part("Sill", "Cube", WOOD, [0, -height / 2 - 0.12, -0.1], [width + 0.35, 0.06, 0.22]),
    ]
    pane = node("Pane", id="pane", children=[
        part("Glass", "Cube", "#A8D8F070", [0, 0, 0], [width, height, 0.02], Transparent=True, EmissionColor="#102838"),
        part("Shine", "Cube", "#FFFFFF50", [-width * 0.2, height * 0.15, -0.012], [width * 0.08, height * 0.7, 0.005], Transparent=True, Unlit=True),
    ])
    return node(name, list(position), children=frame + [pane, node("Pieces", children=pieces)]), ["piece%d" % (k + 1) for k in range(rows * cols)]


def window_game():
    # The kicker stands a step back from the window: her kick, at hip height, ends at the window's
    # frame, not through the wall and the sill under it.
    kicker = character("Amber", "Amber", [0.25, 0, 1.0], 0, ids={"node": "kicker", "animation": "kickerAnim"}, saveable=False)
    window, pieces = glass_window("Window", [0, 1.6, 2.2])
    world = room(opening=(0, 1.4, 0.85, 2.35)) + [
        window,
        prop_lamp("Lamp", [-1.7, 0, 1.8], lit=True),
        kicker,
        particles("Sparkle", "sparkle", [0, 1.6, 2.15], [-90, 0, 0], Duration=0.4, Bursts=[{"Time": 0, "Count": 50}],
                  StartLifetime=0.9, StartSpeed=2.2, StartSize=0.05, GravityScale=0.4, ConeAngle=70, Shape="Sphere", ShapeRadius=0.5,
                  StartColor="#DDF4FF", Additive=True,
                  ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#8FD0FF00"}]}),
        node("Sparkle Burst", components=[{"type": "ParticleController", "id": "sparkleBurst", "fields": {"particleSystem": ref("sparkle")}}]),
        sound("Glass", "glassSound", "Glass"),
        camera_marker("Cam Story", "camStory", [1.9, 1.9, -2.4], [0, 1.3, 2.0]),
        game_camera("Window Camera", "windowCam", [1.7, 1.75, -1.2], [0.1, 1.3, 2.0], 50),
    ]
    ui = canvas("Window Canvas", "windowCanvas", [
        banner("Break the window: kick on the green!"),
        dial("Kick", 0.4, 0.6, "windowNeedle", "windowZone"),
        hint_hand("windowHint", (350, 300), (0.5, 0)),
    ])
    game = node("Window Kick", components=[{"type": "WindowCrashGame", "id": "game", "fields": {
        "canvas": ref("windowCanvas"), "camera": ref("windowCam"), "indicator": ref("windowNeedle"), "hintHand": ref("windowHint"),
        "minRotate": [0, 0, 72], "maxRotate": [0, 0, -72],
        "weakKick": clip("Kick"), "idle": clip("Idle"), "perfectKick": clip("KickHard"),
        "characterAnimationController": ref("kickerAnim"), "window": ref("pane"),
        "brokenGlasses": [ref(p_) for p_ in pieces]}}], children=[ui])
    play = [step("at the window", 0.8, lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")),
                 call("kickerAnim", "BeginIdle"))]
    won = [
        step("the pane bursts", 1.6, call("glassSound", "PlaySound", False), call("sparkleBurst", "Play")),
        step("through it", 0.8, call("kickerAnim", "BeginAnimation", clip("Celebrate"))),
    ]
    lost = [step("never reached: a kick cannot fail", 0.5, call("kickerAnim", "BeginIdle"))]
    yield gallery_level("WindowCrashGame", "Window kick", "Kick the window in on the needle: the dial shows a second after the start; the pane shatters into its pieces.",
                  world, game, play, won, lost)


# ---------------------------------------------------------------- fight

def health_panel(name, i, who, text_id, bar_id, left):
    # Placed off screen, mirrored: the game slides each panel to the mirror of its position (x to -x).
    anchor = (0, 1) if left else (1, 1)
    x = -300 if left else 300
    return rect(name, (x, -330), (500, 150), anchor, (0.5, 0.5), [image("#14101CD8", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16])], i=i, children=[
        rect("Name", (0, 38), (460, 50), components=[text(who, 40, "#F4EEDC", "Left")]),
        rect("Bar Back", (-30, -28), (380, 36), components=[image("#3A2A30")]),
        rect("Bar", (-30, -28), (380, 36), components=[image("#E0503C" if left else "#7FA0E8", i=bar_id, Kind="Filled", FillMethod="Horizontal", FillAmount=1)]),
        rect("Health", (200, -28), (90, 50), components=[text("100", 40, "#F4EEDC", i=text_id)]),
    ])


def fight_game():
    amber = character("Amber", "Amber", [-0.7, 0, 1.0], 90, idle="FightIdle", ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    lana = character("Lana", "Lana", [0.7, 0, 1.0], -90, idle="FightIdle", ids={"node": "lana", "animation": "lanaAnim"}, saveable=False)
    world = room(wall="#3E3A5A") + [
        prop_lamp("Lamp L", [-1.9, 0, 1.9], ids={"glow": "lampGlowL", "holder": "lampL"}, lit=True),
        prop_lamp("Lamp R", [1.9, 0, 1.9], ids={"glow": "lampGlowR", "holder": "lampR"}, lit=True),
        amber, lana,
        particles("Impact", "impact", [0.6, 1.55, 1.0], [0, -90, 0], Duration=0.2, Bursts=[{"Time": 0, "Count": 24}],
                  StartLifetime=0.45, StartSpeed=2.6, StartSize=0.06, ConeAngle=60, StartColor="#FFE08A", Additive=True,
                  ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#FF804000"}]}),
        sound("Punch", "punchSound", "Punch"),
        sound("Miss", "missSound", "Miss"),
        camera_marker("Cam Story", "camStory", [0, 1.9, -2.6], [0, 1.1, 1.0]),
        game_camera("Fight Camera", "fightCam", [0.2, 1.6, -4.2], [0, 1.0, 1.0], 42),
    ]
    ui = canvas("Fight Canvas", "fightCanvas", [
        rect("Turn", (0, 400), (900, 110), components=[text("ATTACK", 84, "#FFE066", i="turnText")]),
        rect("Praise", (0, 220), (900, 120), components=[text("", 96, "#FFFFFF", i="praiseText")]),
        health_panel("Amber Health", "amberPanel", "Amber", "amberHealth", "amberBar", True),
        health_panel("Lana Health", "lanaPanel", "Lana", "lanaHealth", "lanaBar", False),
        rect("Needle Panel", (0, 0), (1080, 800), (0.5, 0), (0.5, 0), i="fightDial", children=[
            dial("Fight", 0.38, 0.62, "fightNeedle", "fightZone"),
            hint_hand("fightHint", (350, 300), (0.5, 0)),
        ]),
    ])
    pairs = [
        {"attackAnimationClip": clip("Punch"), "hitAnimationClip": clip("Hit"), "dodgeAnimationClip": clip("Dodge"), "attackTime": 1, "hitTime": 0.15},
        {"attackAnimationClip": clip("Hook"), "hitAnimationClip": clip("Hit"), "dodgeAnimationClip": clip("Dodge"), "attackTime": 2, "hitTime": 0.2},
    ]
    game = node("Fight", components=[{"type": "FightGame", "id": "game", "fields": {
        "hitSound": ref("punchSound"), "missSound": ref("missSound"),
        "Amber": {"character": ref("amberAnim"), "currentHealth": 100, "textHealth": ref("amberHealth"), "healthBar": ref("amberBar")},
        "Lana": {"character": ref("lanaAnim"), "currentHealth": 100, "textHealth": ref("lanaHealth"), "healthBar": ref("lanaBar")},
        "successTexts": ["Nice!", "Great!", "Perfect!"], "successText": ref("praiseText"), "turnText": ref("turnText"),
        "fightAnimationPairs": pairs, "canvas": ref("fightCanvas"), "indicatorCanvas": ref("fightDial"),
        "indicator": ref("fightNeedle"), "hintHand": ref("fightHint"), "minRotate": [0, 0, 72], "maxRotate": [0, 0, -72],
        "aliceHealthArea": ref("amberPanelRect"), "lanaHealthArea": ref("lanaPanelRect"), "impactParticle": ref("impact"),
        "idleAnimationClip": [clip("FightIdle")], "deathAnimationClip": [clip("KnockedOut")], "camera": ref("fightCam")}}],
        children=[ui])
    play = [step("face to face", 0.8, lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")),
                 call("amberAnim", "BeginIdle"), call("lanaAnim", "BeginIdle"))]
    won = [step("Lana is down; Amber cheers", 2.0, call("amberAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("never reached: losing the fight fails the level directly", 0.5, call("lanaAnim", "BeginAnimation", clip("Celebrate")))]
    yield gallery_level("FightGame", "Fight", "A fist fight on the needle: a good tap lands a punch or dodges; three blows end a fighter; losing fails the level directly.",
                  world, game, play, won, lost)


# ---------------------------------------------------------------- potion brewing

def cauldron(position):
    x, y, z = position
    return node("Cauldron", [x, y, z], children=[
        part("Pot", "Cylinder", "#22222A", [0, 0.17, 0], [0.5, 0.17, 0.5]),
        part("Belly", "Sphere", "#1C1C24", [0, 0.16, 0], [0.56, 0.3, 0.56]),
        part("Rim", "Cylinder", "#3A3A46", [0, 0.345, 0], [0.54, 0.01, 0.54]),
        node("Water", [0, 0.358, 0], components=[mesh("Cylinder", "#3A6E8C", EmissionColor="#0A1A22"),
                                                 ], scale=[0.44, 0.004, 0.44], id="water"),
        part("Handle L", "Cube", "#3A3A46", [-0.29, 0.3, 0], [0.04, 0.08, 0.1]),
        part("Handle R", "Cube", "#3A3A46", [0.29, 0.3, 0], [0.04, 0.08, 0.1]),
    ])


def ingredient(name, i, kind, position, color, correct, row=None, ids=None):
    """An ingredient on the table: a jar (plain and sugar kinds) or a bottle with a cap (chemical), each with a solid collider to pick it by."""
    ids = ids or {}
    fields = {"isCorrect": correct, "potionItemColor": color, "AddingSound": ref("pourSound")}
    if row:
        fields["UIPotionItem"] = ref(row)
    children = []
    if kind == "ChemicalPotionItem":
        children += [
            part("Bottle", "Cylinder", color + "C0", [0, 0.09, 0], [0.085, 0.09, 0.085], Transparent=True),
            part("Neck", "Cylinder", color + "C0", [0, 0.2, 0], [0.04, 0.03, 0.04], Transparent=True),
            node("Cap", [0, 0.24, 0], [0, 0, 0], components=[mesh("Cylinder", "#E8E0D0")], scale=[0.05, 0.015, 0.05], id=i + "Cap"),
            node("Cap Open", [0.09, 0.26, 0], [0, 0, 70], id=i + "CapOpen"),
            particles("Drips", i + "DripsFx", [0, 0.24, 0], [90, 0, 0], Looping=True, PlayOnWake=True, EmissionRate=40, Duration=1,
                      StartLifetime=0.5, StartSpeed=0.6, StartSize=0.03, GravityScale=0.6, ConeAngle=10, StartColor=color),
        ]
        children[-1]["active"] = False
        children[-1]["id"] = i + "Drips"
        fields.update({"particle": ref(i + "Drips"), "cap": ref(i + "Cap"), "capOpened": ref(i + "CapOpen")})
    else:
        children += [
            part("Jar", "Cylinder", "#DDEEF4A0", [0, 0.07, 0], [0.1, 0.07, 0.1], Transparent=True),
            part("Contents", "Cylinder", color, [0, 0.05, 0], [0.085, 0.05, 0.085]),
            part("Lid", "Cylinder", "#8A5A3A", [0, 0.15, 0], [0.11, 0.012, 0.11]),
        ]
        if kind == "SugarPotionItem":
            stream = particles("Stream", i + "StreamFx", [0.06, 0.14, 0], [90, 0, 0], Looping=True, PlayOnWake=True, EmissionRate=60, Duration=1,
                               StartLifetime=0.5, StartSpeed=0.5, StartSize=0.025, GravityScale=0.7, ConeAngle=8, StartColor="#FFFFFF")
            stream["active"] = False
            stream["id"] = i + "Stream"
            children.append(stream)
            fields["particle"] = ref(i + "Stream")
    # A paper tag over each jar and bottle names it, so the list can be followed without the hint hand.
    from . import phones
    tag_y = 0.31 if kind == "ChemicalPotionItem" else 0.2
    children.append(node("Label", [0, tag_y, 0], children=[
        part("Tag", "Cube", "#F4EEDC", [0, 0, 0.002], [0.13, 0.052, 0.003], Unlit=True),
        phones.words("Words", i + "Label", 290, 120, name, 52, pos=(0, 0), scale=0.00042, color="#2A2030", align="Center"),
    ]))
    # The collider fits what is drawn, so a jar in front never hides the bottle behind it from a tap.
    collider = box_collider([0.1, 0.26, 0.1], [0, 0.13, 0]) if kind == "ChemicalPotionItem" else box_collider([0.12, 0.17, 0.12], [0, 0.085, 0])
    return node(name, list(position), [0, 0, 0], components=[{"type": kind, "id": i, "fields": fields}, collider], children=children)


def checklist_row(label, i, y):
    return rect("Row " + label, (40, y), (420, 70), (0, 1), (0, 0.5), [{"type": "UIPotionItem", "id": i, "fields": {"potionDoneLine": ref(i + "Line")}}], children=[
        rect("Label", (0, 0), (420, 70), (0, 0.5), (0, 0.5), [text(label, 46, "#F4EEDC", "Left")]),
        rect("Line", (0, -2), (300, 8), (0, 0.5), (0, 0.5), [image("#E0503C", i=i + "Line", Kind="Filled", FillMethod="Horizontal", FillAmount=0)], active=False),
    ])


def potion_game():
    table_top = 0.77
    mouth = (0.25, 1.25, 1.0)
    world = room(wall="#4A4458") + [
        prop_table("Table", [0, 0, 1.0]),
        prop_bookshelf("Shelf", [-1.4, 0, 1.95]),
        prop_lamp("Lamp", [-0.55, table_top, 1.25], lit=True),
        cauldron((0.25, table_top, 1.0)),
        character("Cleo", "Aunt Cleo", [1.05, 0, 1.55], 215, ids={"node": "cleo", "animation": "cleoAnim"}, saveable=False),
        node("Ingredients", children=[
            ingredient("Rust flakes", "rust", "PotionItem", [-0.42, table_top, 0.8], "#C0602A", False),
            ingredient("Moonwater", "moonwater", "PotionItem", [-0.27, table_top, 0.8], "#4FA3E0", True, "rowMoonwater"),
            ingredient("Star sugar", "sugar", "SugarPotionItem", [-0.12, table_top, 0.8], "#F090C8", True, "rowSugar"),
            ingredient("Ghost pepper", "pepper", "ChemicalPotionItem", [-0.36, table_top, 1.04], "#D03030", False),
            ingredient("Toad oil", "toad", "ChemicalPotionItem", [-0.2, table_top, 1.04], "#58C060", True, "rowToad"),
        ]),
        node("Cauldron Mouth", list(mouth), components=[box_collider([0.5, 0.3, 0.5], trigger=True)], id="mouth"),
        node("Above Water", [mouth[0], 1.2, mouth[2]], id="aboveWater"),
        node("Water Centre", [mouth[0], 1.08, mouth[2]], id="waterCentre"),
        particles("Bubbles", "bubbles", [mouth[0], 1.13, mouth[2]], [-90, 0, 0], Looping=True, PlayOnWake=True, EmissionRate=18, Duration=2,
                  StartLifetime=0.6, StartSpeed=0.25, StartSize=0.05, Shape="Cone", ShapeRadius=0.16, ConeAngle=5, StartColor="#6FA8C8D0"),
        particles("Froth", "froth", [mouth[0], 1.13, mouth[2]], [-90, 0, 0], Looping=True, PlayOnWake=True, EmissionRate=10, Duration=2,
                  StartLifetime=0.4, StartSpeed=0.1, StartSize=0.08, Shape="Cone", ShapeRadius=0.18, ConeAngle=5, StartColor="#8FC0D8A0"),
        particles("Steam", "steam", [mouth[0], 1.18, mouth[2]], [-90, 0, 0], Looping=True, PlayOnWake=True, EmissionRate=14, Duration=2,
                  StartLifetime=1.6, StartSpeed=0.4, StartSize=0.1, EndSizeScale=2.5, ShapeRadius=0.12, ConeAngle=12, StartColor="#FFFFFFA0",
                  ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#A8D0E0"}, {"Time": 1, "Color": "#FFFFFF"}]}, ColorOverLifetimeAtRandom=True),
        node("Explosion", [mouth[0], 1.2, mouth[2]], [-90, 0, 0], components=[{"type": "ParticleEffect", "fields": {
            "PlayOnWake": True, "Looping": False, "Duration": 0.5, "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": 90}],
            "StartLifetime": 1.4, "StartSpeed": 2.4, "StartSize": 0.16, "EndSizeScale": 2.2, "GravityScale": -0.05, "ConeAngle": 75,
            "StartColor": "#5A4A3A", "Seed": 5,
            "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#FFB060"}, {"Time": 0.3, "Color": "#806050"}, {"Time": 1, "Color": "#30283000"}]}}}],
             id="explosion", active=False),
        node("Cauldron Sound", components=[
            {"type": "SoundSource", "fields": {"Clip": asset("Sounds/bubbles"), "Loop": True, "Volume": 0.45}},
            {"type": "AudioController", "id": "simmer"},
        ]),
        sound("Hold", "holdSound", "Tap"),
        sound("Explode", "explodeSound", "Puff"),
        sound("Pour", "pourSound", "Pour"),
        camera_marker("Cam Story", "camStory", [0.6, 1.9, -1.5], [0, 0.95, 1.2]),
        game_camera("Potion Camera", "potionCam", [-0.1, 2.15, -0.6], [0.0, 0.9, 1.0], 46),
    ]
    ui = canvas("Potion Canvas", "potionCanvas", [
        rect("Checklist", (0, -250), (520, 330), (0, 1), (0, 1), [image("#14101CC8", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16])], children=[
            rect("Title", (30, -40), (480, 60), (0, 1), (0, 0.5), [text("Ward salve", 48, "#FFE066", "Left")]),
            checklist_row("Moonwater", "rowMoonwater", -115),
            checklist_row("Star sugar", "rowSugar", -190),
            checklist_row("Toad oil", "rowToad", -265),
        ]),
        banner("Drag the ingredients on the list into the cauldron", y=-780),
        rect("Cross", (0, 120), (420, 420), components=[image("#FFFFFF", "Cross")], i="cross", active=False),
        hint_hand("potionHint", (0, 0), (0, 0)),
    ])
    game = node("Potion", components=[{"type": "MakePotionGame", "id": "game", "fields": {
        "potionItems": [ref("rust"), ref("moonwater"), ref("sugar"), ref("pepper"), ref("toad")],
        "canvas": ref("potionCanvas"), "hint": ref("potionHint"), "fillPosition": ref("mouth"),
        "targetPosition": ref("aboveWater"), "centerPosition": ref("waterCentre"), "camera": ref("potionCam"),
        "waterRenderer": ref("water"), "explosionParticle": ref("explosion"), "cross": ref("cross"),
        "boilingParticle": [ref("bubbles"), ref("froth")], "boilingGradientParticle": ref("steam"),
        "HoldSound": ref("holdSound"), "ExplosionSound": ref("explodeSound")}}], children=[ui])
    play = [step("in the kitchen", 0.8, lights("KitchenWarm"), call("level", "SetCameraTransform", ref("camStory")),
                 call("simmer", "Play"), call("cleoAnim", "BeginIdle"))]
    won = [step("the salve is ready", 2.0, call("cleoAnim", "BeginAnimation", clip("Celebrate")), call("cleoAnim", "BeginFaceAnimation", clip("Smile")))]
    lost = [step("the salve is spoilt", 1.6, call("cleoAnim", "BeginAnimation", clip("Scared")), call("cleoAnim", "BeginFaceAnimation", clip("Angry")))]
    yield gallery_level("MakePotionGame", "Potion brewing",
                  "Drag the checklist's ingredients into the cauldron: a wrong one spoils the potion after its pour; the hand shows the next correct one.",
                  world, game, play, won, lost)


# ---------------------------------------------------------------- aimed throws

def find_node(n, name):
    if n.get("name") == name:
        return n
    for child in n.get("children", []):
        found = find_node(child, name)
        if found:
            return found
    return None


def thrower(key, name, position, yaw, graph, component):
    """A kit character whose model plays a thrower's graph, with the thrower component beside its animator."""
    c = character(key, name, position, yaw, ids={"node": key.lower(), "animator": key.lower() + "Animator"}, graph=graph, saveable=False)
    # The slot controller has nothing to drive on a thrower's graph.
    c["components"] = [comp for comp in c["components"] if comp["type"] != "CharacterAnimationController"]
    model = c["children"][0]
    component.setdefault("fields", {})["animator"] = ref(key.lower() + "Animator")
    model["components"].append(component)
    return c


def target_character(key, name, position, yaw, tag, i):
    c = character(key, name, position, yaw, ids={"node": i, "animation": i + "Anim"}, saveable=False)
    c["tag"] = tag
    c["components"].append(capsule_collider(0.3, 1.8, [0, 0.9, 0]))
    return c


def dot_template():
    yield Json("Kit/Props/TrajectoryDot.json", {"nodes": [node("Dot", scale=[0.09, 0.09, 0.09], components=[mesh("Sphere", "#FFFFFF", Unlit=True)])]},
               "One dot of a throw's arc (TrajectoryCalculator makes its dots from it).")


def calculator(i, throw_point, target, h, gravity, dots, torch):
    return node("Trajectory", components=[{"type": "TrajectoryCalculator", "id": i, "fields": {
        "h": h, "gravity": gravity, "TrajLineAmount": dots, "ThrowPoint": ref(throw_point), "target": ref(target),
        "TrajDotTemplate": asset("Kit/Props/TrajectoryDot"), "IsTorch": torch,
        "correctMaterial": {"Color": "#5CE07A", "Unlit": True}, "wrongMaterial": {"Color": "#F4EEDC", "Unlit": True}}}])


def group(name, i, children):
    """A UI branch covering the whole screen, so its children anchor on the screen."""
    return {"name": name, "id": i, "components": [{"type": "UiRect", "fields": {
        "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}}], "children": children}


def throw_canvas(i, tutorial, hint_pos, banner_y=610):
    return canvas("Throw Canvas", i, [
        group("Hint", i + "Hint", [
            rect("Hint Backing", (0, -700), (760, 120), components=[image("#14101CC0", "Sprites/Ui/Panel", Kind="Sliced", SliceBorder=[16, 16, 16, 16])]),
            rect("Hint Words", (0, -700), (720, 100), components=[text("Drag to aim, let go to throw", 46, "#F4EEDC")]),
        ]),
        group("Tutorial", i + "Tutorial", [
            banner(tutorial, y=banner_y),
            hint_hand(i + "Hand", hint_pos, (0.5, 0)),
        ]),
    ])


def torch_game():
    thrower_node = thrower("Alice", "Alice", [0, 0, 0], 90, "Animators/Thrower", {"type": "TorchGameThrower", "id": "thrower"})
    # The torch rests in Alice's raised hand, its handle in her grip, rather than beside it through her
    # arm; the throw starts from there.
    grip = [0.28, 1.96, -0.31]
    torch = node("Torch", grip, [0, 0, 0], components=[
        {"type": "Torch", "id": "torch"},
        {"type": "PhysicsBody", "fields": {"Mass": 0.5, "IsKinematic": True, "UseGravity": False}},
        capsule_collider(0.06, 0.55, [0, 0, 0]),
    ], children=[
        part("Handle", "Cylinder", "#6B4A2A", [0, -0.1, 0], [0.05, 0.2, 0.05]),
        part("Head", "Sphere", "#FFB040", [0, 0.14, 0], [0.12, 0.14, 0.12], Unlit=True, EmissionColor="#FF8020"),
        node("Flame", [0, 0.2, 0], [-90, 0, 0], components=[
            {"type": "ParticleEffect", "fields": {"Looping": True, "PlayOnWake": True, "EmissionRate": 40, "Duration": 1, "StartLifetime": 0.45,
                                                  "StartSpeed": 0.6, "StartSize": 0.1, "EndSizeScale": 0.3, "ConeAngle": 12, "StartColor": "#FFC060",
                                                  "Additive": True, "Space": "World", "Seed": 3,
                                                  "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 1, "Color": "#FF402000"}]}}},
            {"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFA050", "Intensity": 1.6, "Range": 5}},
        ]),
    ])
    hedge = lambda n, pos, size: node(n, pos, children=[part("Leaves", "Cube", "#2E5A32", [0, size[1] / 2, 0], size)])
    ground = node("Ground", [4, -0.05, 0], components=[mesh("Cube", "#3A5A34"), box_collider([1, 1, 1])], scale=[30, 0.1, 30], tag="Ground")
    world = [
        ground,
        node("Path", [4, 0.002, 0], components=[mesh("Cube", "#6A5E48")], scale=[12, 0.004, 2.2]),
        hedge("Hedge Left", [4, 0, 4.0], [14, 2.0, 0.8]),
        hedge("Hedge Right", [4, 0, -4.0], [14, 2.0, 0.8]),
        hedge("Hedge End", [10.5, 0, 0], [0.8, 2.4, 8.8]),
        thrower_node,
        torch,
        node("Throw Point", grip, id="throwPoint"),
        node("Aim Point", [3.5, 0, -0.2], id="aimPoint"),
        target_character("Carl", "Carl", [6.6, 0, 1.0], -90, "Carl", "carl"),
        target_character("Sheriff", "Sheriff", [6.4, 0, -1.6], -90, "Sheriff", "sheriff"),
        node("Aim Marker", [3.5, 0.014, -0.2], components=[
            {"type": "TorchAim", "id": "torchAim", "fields": {"correctAimCollor": "#5CE07AC0", "wrongAimCollor": "#F4EEDCA0", "TrajectoryCalculator": ref("trajectory")}},
            {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
            # Only the marker's middle, where the torch comes down, reads the target: green is a hit, not a near miss.
            box_collider([0.1, 0.3, 0.1], [0, 0.15, 0], trigger=True),
        ], children=[node("Disc", scale=[0.6, 0.005, 0.6], components=[mesh("Cylinder", "#F4EEDCA0", Transparent=True, Unlit=True)])], id="aimMarker"),
        # A low arc: at its top it stays under the level title and the instruction banner.
        calculator("trajectory", "throwPoint", "aimPoint", 0.6, -18, 12, True),
        node("Drag", components=[{"type": "ProjectileMovement", "id": "drag", "fields": {
            "DestinationTransform": ref("aimPoint"), "TrajectoryCalculator": ref("trajectory"),
            "MovementData": {"SideSpeed": 1.1, "ForwardSpeed": 1.3, "Sensitivity": 10, "XMinClampValue": 2,
                             "XMaxClampValue": 9, "ZMinClampValue": -3, "ZMaxClampValue": 3}}}]),
        sound("Throw", "throwSound", "Swish"),
        camera_marker("Cam Story", "camStory", [-2.5, 2.2, 3.5], [4, 0.8, 0]),
        game_camera("Throw Camera", "throwCam", [-2.8, 2.7, 0.0], [4.5, 0.4, -0.1], 55),
    ]
    game = node("Torch Throw", components=[{"type": "TorchMiniGame", "id": "game", "fields": {
        "torchGameThower": ref("thrower"), "ProjectileMovement": ref("drag"), "TutorialCanvas": ref("throwCanvasTutorial"),
        "hintCanvas": ref("throwCanvasHint"), "Torch": ref("torch"), "aimObject": ref("aimMarker"), "miniGameCamera": ref("throwCam"),
        "throwSound": ref("throwSound")}}], children=[throw_canvas("throwCanvas", "Aim the torch at Carl", (0, 420))])
    play = [step("in the maze", 0.8, lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")),
                 call("carlAnim", "BeginAnimation", clip("Scared")), call("sheriffAnim", "BeginIdle"))]
    won = [step("Carl is hit", 2.0, call("carlAnim", "BeginFaceAnimation", clip("Surprised")), call("sheriffAnim", "BeginAnimation", clip("Point")))]
    lost = [step("a miss", 1.6, call("carlAnim", "BeginAnimation", clip("Run")), call("sheriffAnim", "BeginFaceAnimation", clip("Angry")))]
    yield gallery_level("TorchMiniGame", "Torch throw", "Drag the aim onto Carl and let go: the torch's first contact decides; the Sheriff or the ground fail; a torch that hits nothing fails after 5 s.",
                  world, game, play, won, lost)


def basketball_game():
    legs = {"type": "BallThrower", "id": "thrower", "fields": {"LegCollArr": [ref("legL"), ref("legR")]}}
    t = thrower("Alice", "Alice", [2.6, 0, 0], -90, "Animators/BallThrower", legs)
    for side, i in (("LegL", "legL"), ("LegR", "legR")):
        leg = find_node(t, side)
        leg.setdefault("components", []).append(dict(capsule_collider(0.08, 0.86, [0, -0.43, 0]), id=i))
    hoop_x, ring_y = -3.2, 2.7
    ring = [part("Ring %d" % k, "Cube", "#E0602A", [hoop_x + 0.25 * math.cos(k * math.pi / 6), ring_y, 0.25 * math.sin(k * math.pi / 6)],
                     [0.14, 0.025, 0.025], rotation=[0, -k * 30 + 90, 0]) for k in range(12)]
    court = node("Court", children=[
        node("Boards", [0, -0.05, 0], components=[mesh("Cube", "#B8864E")], scale=[12, 0.1, 8]),
        node("Key", [-2.2, 0.003, 0], components=[mesh("Cube", "#9A5A3A")], scale=[2.4, 0.004, 2.4]),
        node("Centre Circle", [1.5, 0.003, 0], components=[mesh("Cylinder", "#E8E0D0")], scale=[1.6, 0.002, 1.6]),
        node("Ground", [0, -0.1, 0], components=[box_collider([40, 0.1, 40])], tag="Ground"),
        node("Fail Area", [0, 0.1, 0], components=[box_collider([40, 0.2, 40], trigger=True)], tag="FailArea"),
    ])
    hoop = node("Hoop", children=[
        part("Pole", "Cylinder", "#5A5A66", [hoop_x - 0.75, 1.6, 0], [0.12, 1.6, 0.12]),
        part("Arm", "Cube", "#5A5A66", [hoop_x - 0.55, 3.0, 0], [0.45, 0.08, 0.08]),
        node("Backboard", [hoop_x - 0.32, 3.05, 0], components=[mesh("Cube", "#F4F4F8"), box_collider([1, 1, 1])], scale=[0.05, 1.0, 1.6]),
        part("Square", "Cube", "#E0602A", [hoop_x - 0.3, 2.95, 0], [0.03, 0.4, 0.5]),
        *ring,
        part("Net", "Cylinder", "#FFFFFF60", [hoop_x, ring_y - 0.2, 0], [0.44, 0.2, 0.44], Transparent=True, Unlit=True),
        # Where the aim marker (the arc's last dot, a little short of and above the aim) sits when the aim is on the ring,
        # reaching forward to where it floats when the throw camera draws it over the ring: the marker rides above the
        # rim's height, so a disc laid over the ring by eye lies nearer the thrower than the ring itself.
        node("Basket Zone", [hoop_x + 0.375, ring_y + 0.3, 0], components=[box_collider([1.25, 1.0, 0.7], trigger=True)], tag="Basket"),
        node("Success Area", [hoop_x, ring_y - 0.35, 0], components=[box_collider([0.36, 0.2, 0.36], trigger=True)], tag="SuccessArea"),
        node("Above Basket", [hoop_x, ring_y + 0.4, 0], id="basketPoint"),
    ])
    ball = node("Ball", [2.35, 2.25, 0.1], components=[
        {"type": "Ball", "id": "ball", "fields": {"basketPoint": ref("basketPoint"), "jumpPower": 1.0, "jumpDuration": 1.1}},
        {"type": "PhysicsBody", "fields": {"Mass": 0.6, "IsKinematic": True, "UseGravity": False}},
        {"type": "CollisionSphere", "fields": {"Radius": 0.12, "Bounciness": 0.6}},
    ], children=[part("Leather", "Sphere", "#E07A2A", [0, 0, 0], [0.24, 0.24, 0.24]),
                 part("Seam", "Cube", "#2A1A10", [0, 0, 0], [0.245, 0.012, 0.012]),
                 part("Seam 2", "Cube", "#2A1A10", [0, 0, 0], [0.012, 0.245, 0.012])])
    world = [
        court, hoop, t, ball,
        prop_wall("Back Wall", [-4.4, 0, 0], 8, yaw=-90, color="#3E4A62"),
        prop_wall("Side Wall", [0, 0, 3.6], 12, color="#46506A"),
        scoreboard("Scoreboard", [-4.3, 4.4, 1.3], -90, "board", 24, 0, 0),
        character("Dave", "Dave", [-1.2, 0, 2.4], 200, ids={"node": "dave", "animation": "daveAnim"}, saveable=False),
        node("Throw Point", [2.35, 2.25, 0.1], id="throwPoint"),
        node("Aim Point", [-0.8, ring_y, 0.9], id="aimPoint"),
        node("Aim Marker", [-0.8, ring_y, 0.9], components=[
            {"type": "BasketAim", "id": "basketAim", "fields": {"correctAimCollor": "#5CE07AC0", "wrongAimCollor": "#F4EEDCA0",
                                                                 "AimRenderer": ref("aimDisc"), "TrajectoryCalculator": ref("trajectory")}},
            {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
            {"type": "CollisionSphere", "fields": {"Radius": 0.2, "IsTrigger": True}},
        ], children=[node("Disc", scale=[0.4, 0.005, 0.4], components=[dict(mesh("Cylinder", "#F4EEDCA0", Transparent=True, Unlit=True), id="aimDisc")])],
            id="aimMarker"),
        calculator("trajectory", "throwPoint", "aimPoint", 1.6, -12, 20, False),
        node("Drag", components=[{"type": "TrajectoryMovement", "id": "drag", "fields": {
            "DestinationTransform": ref("aimPoint"), "TrajectoryCalculator": ref("trajectory"),
            "MovementData": {"SideSpeed": 1.0, "ForwardSpeed": 1.0, "Sensitivity": 10, "XMinClampValue": -4,
                             "XMaxClampValue": 1, "ZMinClampValue": -2, "ZMaxClampValue": 2}}}]),
        sound("Throw", "throwSound", "Swish"),
        particles("Confetti", "confetti", [hoop_x, ring_y + 0.6, 0], [-90, 0, 0], Duration=0.5, Bursts=[{"Time": 0, "Count": 80}],
                  StartLifetime=1.8, StartSpeed=3.2, StartSize=0.06, GravityScale=0.35, ConeAngle=55, StartColor="#FFFFFF",
                  ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFE066"}, {"Time": 1, "Color": "#E0602A"}]}, ColorOverLifetimeAtRandom=True),
        node("Confetti Burst", components=[{"type": "ParticleController", "id": "confettiBurst", "fields": {"particleSystem": ref("confetti")}}]),
        sound("Cheer", "cheerSound", "Cheer"),
        camera_marker("Cam Story", "camStory", [4.5, 2.6, -3.5], [-2, 1.8, 0.5]),
        game_camera("Throw Camera", "throwCam", [5.8, 5.2, 0.35], [-2.6, 2.0, 0], 50),
    ]
    game = node("Ball Throw", components=[{"type": "Basketball", "id": "game", "fields": {
        "BallThrower": ref("thrower"), "Ball": ref("ball"), "TrajectoryMovement": ref("drag"),
        "TutorialCanvas": ref("throwCanvasTutorial"), "hintCanvas": ref("throwCanvasHint"), "aimObject": ref("aimMarker"),
        "miniGameCamera": ref("throwCam"), "throwSound": ref("throwSound")}}], children=[
        # The banner sits under the scoreboard, whose timer it would hide at the usual height.
        throw_canvas("throwCanvas", "Aim the ball at the basket", (0, 420), banner_y=330)])
    play = [step("on the court", 0.8, lights("GymLights"), call("level", "SetCameraTransform", ref("camStory")),
                 call("board", "SetTime", 24), call("board", "StartCountdown"), call("daveAnim", "BeginAnimation", clip("Wave")))]
    # The shot is decided: the clock's countdown (a routine of the scoreboard) stops where it is.
    won = [step("two points", 2.0, call("board", "StopAllRoutines"), call("board", "ScoreTeam1", 2), call("confettiBurst", "Play"),
                call("cheerSound", "PlaySound", False), call("daveAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("a miss", 1.6, call("board", "StopAllRoutines"), call("board", "ScoreTeam2", 2), call("daveAnim", "BeginAnimation", clip("Scared")))]
    yield gallery_level("Basketball", "Basketball", "Drag the aim onto the basket and let go: aimed right the ball drops in and wins 1.23 s later; elsewhere it lands on the court and fails.",
                  world, game, play, won, lost)


# ---------------------------------------------------------------- props with game parts

def scoreboard(name="Scoreboard", position=(0, 0, 0), yaw=0, i="scoreboard", time=24, home=0, away=0):
    """A sports scoreboard on a pole: the timer over two team scores, world-space texts the level drives."""
    def label(n, pos, size, value, font, color, text_id):
        return rect(n, pos, size, components=[text(value, font, color, i=i + text_id)])

    board = {"name": "Display", "position": [0, 0, -0.08], "scale": [0.005, 0.005, 0.005],
             "components": [{"type": "UiCanvas", "fields": {"Mode": "World"}}, {"type": "UiRect", "fields": {"SizeDelta": [360, 200]}}],
             "children": [
                 label("Timer", (0, 45), (200, 90), "%02d" % time if time <= 9 else str(time), 80, "#FF5A3C", "Timer"),
                 label("Home", (-110, -55), (120, 80), str(home), 64, "#FFE066", "Home"),
                 label("Away", (110, -55), (120, 80), str(away), 64, "#FFE066", "Away"),
                 rect("Home Label", (-110, -100), (140, 30), components=[text("HOME", 26, "#C8C4D8")]),
                 rect("Away Label", (110, -100), (140, 30), components=[text("GUEST", 26, "#C8C4D8")]),
             ]}
    return node(name, list(position), [0, yaw, 0], components=[{"type": "Scoreboard", "id": i, "fields": {
        "timerLabel": ref(i + "Timer"), "team1ScoreLabel": ref(i + "Home"), "team2ScoreLabel": ref(i + "Away"),
        "time": time, "team1Score": home, "team2Score": away}}], children=[
        part("Case", "Cube", "#1A1A22", [0, 0, 0], [1.9, 1.1, 0.12]),
        part("Frame", "Cube", "#C9A45A", [0, 0, 0.01], [2.0, 1.2, 0.1]),
        board,
    ])


def props():
    yield from dot_template()
    yield Json("Kit/Props/Scoreboard.json", {"nodes": [scoreboard()]}, "The scoreboard: Scoreboard drives its three world texts (timer, home, guest).")


# ---------------------------------------------------------------- records

def records():
    yield Json("Data/Lights/MiniGameNight.json", {"type": "LightSettings", "fields": {"Color": "#B4C4F0", "Intensity": 0.85, "Rotation": [42, -140, 0]}},
               "The gallery's night light: cool, bright enough to read the game.")
    yield Json("Data/Lights/KitchenWarm.json", {"type": "LightSettings", "fields": {"Color": "#FFE2C0", "Intensity": 1.0, "Rotation": [50, -40, 0]}},
               "A warm kitchen light for the potion game.")
    yield Json("Data/Sounds/Tap.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/tap")], "Volume": 0.7}})
    yield Json("Data/Sounds/Puff.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/puff")], "Volume": 0.9}})
    yield Json("Data/Sounds/Pour.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/pour")], "Volume": 0.8}})
    yield Json("Data/Lights/GymLights.json", {"type": "LightSettings", "fields": {"Color": "#F4F0E0", "Intensity": 1.1, "Rotation": [60, 20, 0]}},
               "The gym's ceiling lights.")
    yield Json("Data/Sounds/Cheer.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/success")], "Volume": 0.8}})
    yield Json("Data/Sounds/Swish.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/swish")], "Volume": 0.8}})
    yield Json("Data/Sounds/Thud.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/thud")], "Volume": 0.9}})
    yield Json("Data/Sounds/Glass.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/glass")], "Volume": 0.9}})
    yield Json("Data/Sounds/Punch.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/punch")], "Volume": 0.9}})
    yield Json("Data/Sounds/Miss.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/swish")], "Volume": 0.6, "Pitch": 1.3}})


def gallery_record(listed):
    levels = [{"templateName": name, "id": i, "levelName": title, "isMarketDisabled": True} for name, i, title in listed]
    return Json("Data/MiniGameGallery.json", {"type": "MiniGameGallery", "fields": {
        "episodeId": 99, "episodeResourceId": 99, "episodeName": "Mini-game gallery", "levelDataList": levels}},
        "One level per mini-game under Levels/MiniGames/, named after the game's class; not an episode of the carousel.")


def outputs():
    """Every document and game set-up of the gallery, in gallery order."""
    yield from sprites()
    yield from records()
    yield from props()
    yield from door_game()
    yield from window_game()
    yield from fight_game()
    yield from potion_game()
    yield from torch_game()
    yield from basketball_game()
    yield from touch_games.build()
    yield from minigames_two.build()


def games():
    """Every game's set-up by class name (the episodes dress these for the story)."""
    return {item.game_class: item for item in outputs() if isinstance(item, Setup)}


def build():
    docs, listed = [], []
    for item in outputs():
        if isinstance(item, Setup):
            # Each level is made as its game comes out: later builders reuse some node trees.
            listed.append((item.game_class, len(listed) + 1, item.title))
            docs.append(Json("Levels/MiniGames/%s.json" % item.game_class, level_document(item, len(listed)), item.note))
        else:
            docs.append(item)
    docs.append(gallery_record(listed))
    return docs
