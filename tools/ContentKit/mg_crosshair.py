"""Gallery levels of the crosshair games: Uncle Bill's flame thrower against ghosts flying at him,
and Amber's vacuum against ghosts floating about the room. Called by minigames_two.build."""
from ContentBuild.documents import Json

from . import gallery, mg_camera
from .characters import character, ghost
from .clips import body_clip, curve, hold, keys, wave_keys
from .nodes import asset, call, clip, node, part, ref, step
from .props import prop_bookshelf, prop_lamp

GHOST_CENTRE = [0, 1.3, 0]


def clips():
    yield Json("Animations/Character/HoldFlame.json", body_clip(
        "HoldFlame", 1.6,
        torso=wave_keys(1.6, [4, 0, 0], [1, 1, 0], 6),
        armL=hold(1.6, [-72, 0, 18]), armR=hold(1.6, [-78, 0, -10]),
        legL=hold(1.6, [-8, 0, -3]), legR=hold(1.6, [6, 0, 3])),
        "Both hands on the flame thrower's wand.")
    yield Json("Animations/Character/FireFlame.json", body_clip(
        "FireFlame", 0.3,
        hips_pos=wave_keys(0.3, [0, 0.9, 0], [0, 0.008, 0], 6),
        torso=wave_keys(0.3, [8, 0, 0], [1.5, 0, 0], 6),
        armL=wave_keys(0.3, [-74, 0, 18], [2, 0, 0], 6), armR=wave_keys(0.3, [-80, 0, -10], [2, 0, 0], 6),
        legL=hold(0.3, [-12, 0, -3]), legR=hold(0.3, [10, 0, 3])),
        "Firing: braced, the wand shaking.")
    yield Json("Animations/Character/HoldVacuum.json", body_clip(
        "HoldVacuum", 1.6,
        torso=wave_keys(1.6, [6, 0, 0], [1, 1, 0], 6),
        armL=hold(1.6, [-40, 0, -10]), armR=hold(1.6, [-70, 0, -6]),
        legL=hold(1.6, [-8, 0, -3]), legR=hold(1.6, [6, 0, 3])),
        "Holding the vacuum's nozzle forward.")
    yield Json("Animations/Ghost/Burn.json", {"type": "AnimationClip", "fields": {"Name": "Burn", "Length": 1.0, "Loop": False, "Curves": [
        curve("Body", "Position", keys((0, [0, 1.35, 0]), (0.3, [0, 1.45, 0]), (1.0, [0, 0.7, 0]))),
        curve("Body", "Rotation", keys((0, [0, 0, 0]), (0.2, [0, 0, 12]), (0.4, [0, 0, -12]), (0.6, [0, 0, 10]), (1.0, [0, 0, 0]))),
        curve("Body", "Scale", keys((0, [1, 1, 1]), (0.3, [1.1, 1.15, 1.1]), (1.0, [0.2, 0.15, 0.2]))),
    ]}}, "A ghost caught in the flames: it writhes, rises, then shrinks away.")


def reticle(i, pos=(0, 120)):
    return gallery.rect("Crosshair", pos, (170, 170), i=i, active=False, components=[gallery.image("#FF6A3A", "Reticle", RaycastTarget=False)])


def drag_hint(i, words):
    return gallery.rect("Drag Hint", (0, 300), (900, 300), (0.5, 0), i=i, children=[
        gallery.rect("Words", (0, 90), (900, 80), components=[gallery.text(words, 46, "#FFFFFFDD")]),
        gallery.rect("Hand Path", (0, -30), (0, 0), children=[mg_camera.hand(i + "Hand", (0, 0))]),
    ])


def ghost_body(name, position, yaw, i, component, active=True, solid=True):
    g = ghost(name, position, yaw, ids={"node": i, "animation": i + "Anim"}, active=active)
    g["components"] = [c for c in g["components"] if c["type"] != "Character"]
    if solid:
        g["components"].append(mg_capsule())
    if component:
        g["components"].append(component)
    return g


def mg_capsule():
    return {"type": "CollisionCapsule", "fields": {"Radius": 0.42, "Height": 1.3, "Center": GHOST_CENTRE}}


# ---------------------------------------------------------------- the flame thrower

def flame_rig():
    """The flame thrower Bill carries: tank on his back, wand in his hands, and at its nozzle the fire
    (a trigger that burns what enters it, with a kinematic body so the ghosts' colliders meet it)."""
    flame = mg_particles("Flame", "flame", [0, 0, 0], [0, 0, 0], PlayOnWake=True, Looping=True, EmissionRate=90, StartLifetime=0.55,
                         StartSpeed=6.5, StartSize=0.22, EndSizeScale=2.4, ConeAngle=9, StartColor="#FFC24A", Additive=True,
                         ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFF0B0"}, {"Time": 0.5, "Color": "#FF7A2AE0"}, {"Time": 1, "Color": "#60202000"}]})
    fire = node("Fire", [0.2, 1.12, 0.95], id="fire", components=[
        {"type": "CollisionBox", "fields": {"Size": [0.9, 0.9, 3.0], "Center": [0, 0, 1.6], "IsTrigger": True}},
        {"type": "PhysicsBody", "fields": {"IsKinematic": True, "UseGravity": False}},
        {"type": "FlameThrowerFire", "fields": {"isActive": True}},
    ], children=[flame])
    return node("Flame Thrower", children=[
        part("Tank", "Capsule", "#B83A2A", [0, 1.25, -0.26], [0.26, 0.3, 0.26]),
        part("Tank Cap", "Sphere", "#D8D8E0", [0, 1.6, -0.26], [0.1, 0.08, 0.1]),
        part("Hose", "Cylinder", "#202024", [0.14, 1.0, -0.05], [0.04, 0.28, 0.04], rotation=[40, 0, 0]),
        part("Wand", "Cylinder", "#4A4A55", [0.2, 1.12, 0.55], [0.06, 0.4, 0.06], rotation=[90, 0, 0]),
        part("Nozzle", "Cylinder", "#2A2A30", [0.2, 1.12, 0.93], [0.1, 0.04, 0.1], rotation=[90, 0, 0]),
        part("Pilot", "Sphere", "#4AB8FF", [0.2, 1.06, 0.96], [0.035, 0.035, 0.035], Unlit=True),
        fire,
    ])


def mg_particles(name, i, position, rotation, **fields):
    base = {"PlayOnWake": False, "Looping": False, "EmissionRate": 0, "Seed": 7}
    base.update(fields)
    return node(name, list(position), list(rotation), components=[{"type": "ParticleEffect", "id": i, "fields": base}])


def flame_thrower_game():
    bill = character("Bill", "Uncle Bill", [0, 0, -4.0], 0, idle="HoldFlame", ids={"node": "bill", "animation": "billAnim"}, saveable=False)
    bill["children"].append(flame_rig())
    ghosts, refs = [], []
    # The ghosts come from the far end of a long hall, spread across the view and clear of Bill's
    # cap, and stop in front of him where they are still in full view: the first arrives some 19 s in,
    # time for a first-time player to find the drag and hold each one for its two seconds.
    starts = [((-2.4, 0, 11.5), (0.2, 0, -1.6)), ((0.8, 0, 13.2), (0.9, 0, -1.3)), ((-0.8, 0, 14.8), (-0.4, 0, -1.9))]
    for n, (start, target) in enumerate(starts):
        gid = "flameGhost%d" % (n + 1)
        burn = mg_particles("Burn", gid + "Burn", GHOST_CENTRE, [-90, 0, 0], PlayOnWake=True, Looping=True, EmissionRate=70, Shape="Sphere",
                            ShapeRadius=0.4, StartLifetime=0.6, StartSpeed=1.2, StartSize=0.16, GravityScale=-0.3, StartColor="#FF9A30", Additive=True,
                            ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFE080"}, {"Time": 1, "Color": "#FF402000"}]})
        g = ghost_body("Flying Ghost %d" % (n + 1), start, 180, gid, {"type": "FlameThrowerGhost", "id": gid + "Ghost", "fields": {
            "burnAnimation": asset("Animations/Ghost/Burn"), "flyingIdle": asset("Animations/Ghost/Spook"), "burnParticle": ref(gid + "BurnNode"),
            "target": ref(gid + "Target"), "health": 2}}, active=False)
        burn["id"] = gid + "BurnNode"
        g["children"].append(burn)
        ghosts.append(g)
        ghosts.append(node("Ghost Target %d" % (n + 1), list(target), id=gid + "Target"))
        refs.append(ref(gid + "Ghost"))
    others = [ghost_body("Far Ghost %d" % (n + 1), pos, 180, "farGhost%d" % (n + 1), None, solid=False) for n, pos in enumerate([(-3.4, 0.6, 15.6), (3.3, 0.2, 15.2)])]
    holder = node("Flame View", id="flameView", children=[
        gallery.game_camera("Flame Camera", "flameCam", [1.3, 2.4, -7.4], [0, 1.3, 2.5], 48),
    ])
    photo_music = node("Party Music", components=[{"type": "TakeGhostPhotoGame", "id": "partyMusic", "fields": {
        "babyShark": ref("babyShark"), "rock": ref("rock")}}], children=[
        mg_camera.music("Baby Shark Track", "babyShark", "calm_loop", 0.45, 1.25),
        mg_camera.music("Rock Track", "rock", "tense_loop", 0.45),
    ])
    world = gallery.room(width=10, depth=34, wall="#3A2E52") + [
        prop_lamp("Lamp L", [-3.6, 0, 6.4], ids={"glow": "lampGlowL", "holder": "lampL"}, lit=True),
        prop_lamp("Lamp R", [3.6, 0, 6.4], ids={"glow": "lampGlowR", "holder": "lampR"}, lit=True),
        node("Hall Light", [0, 3.0, 1.0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#D8C8FF", "Intensity": 1.6, "Range": 12}}]),
        node("Far Hall Light", [0, 3.0, 11.0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#D8C8FF", "Intensity": 1.6, "Range": 12}}]),
        bill, *ghosts, *others, holder, photo_music,
        gallery.sound("Flame", "flameSound", "Flame"),
        gallery.sound("Burned", "burnedSound", "GhostBurned"),
        gallery.camera_marker("Cam Story", "camStory", [3.2, 2.3, -7.2], [0, 1.2, 1.0]),
    ]
    ui = gallery.canvas("Flame Canvas", "flameCanvas", [
        gallery.banner("Burn the ghosts before they reach Bill!", y=700),
        reticle("flameCross"),
        drag_hint("flameDrag", "Hold and drag to aim the flames"),
    ])
    game = node("Flame Thrower Game", components=[{"type": "FlameThrowerGame", "id": "game", "fields": {
        "FlameThrowerGhosts": refs, "cameraHolder": ref("flameView"), "canvas": ref("flameCanvas"), "dragHintUI": ref("flameDrag"),
        "bill": ref("bill"), "billAnimation": ref("billAnim"), "idleAnimation": clip("HoldFlame"), "fireAnimation": clip("FireFlame"),
        "flameThrowerFire": ref("fire"), "fireParticle": ref("flame"), "crossair": ref("flameCross"), "Camera": ref("flameCam"),
        "OtherGhosts": [ref("farGhost1"), ref("farGhost2")], "takeGhostPhotoGame": ref("partyMusic"),
        "flameThrowerSound": ref("flameSound"), "ghostBurnedSound": ref("burnedSound")}}], children=[ui])
    play = [step("Bill's ready", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")),
                 call("billAnim", "BeginIdle"))]
    won = [step("not one got through", 1.6, call("billAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("a ghost got to Bill", 1.6, call("billAnim", "BeginAnimation", clip("Scared")))]
    yield gallery.gallery_level("FlameThrowerGame", "Flame thrower",
                     "Hold and drag the crosshair over the flying ghosts: two seconds in the flames burns one; the first to reach Bill fails the game.",
                     world, game, play, won, lost)


# ---------------------------------------------------------------- the vacuum

def vacuum_rig():
    suction = mg_particles("Suction", "suction", [0, 0, 0.3], [0, 180, 0], PlayOnWake=True, Looping=True, EmissionRate=50, Shape="Sphere",
                           ShapeRadius=0.35, StartLifetime=0.35, StartSpeed=1.6, StartSize=0.05, StartColor="#BFE8FF", Additive=True,
                           ColorOverLifetime={"Keys": [{"Time": 0, "Color": "#FFFFFF00"}, {"Time": 0.5, "Color": "#BFE8FF"}, {"Time": 1, "Color": "#BFE8FF00"}]})
    suction_holder = node("Suction Effect", [0.28, 1.0, 0.95], id="suctionNode", active=False, children=[suction])
    return node("Vacuum", id="vacuum", components=[
        {"type": "CollisionBox", "fields": {"Size": [0.5, 0.6, 1.2], "Center": [0.2, 0.6, 0.2]}},
        {"type": "VacuumMachine", "id": "vacuumMachine", "fields": {"vacuumPosition": ref("nozzle"), "Collider": ref("vacuum"), "particle": ref("suctionNode")}},
    ], children=[
        part("Canister", "Cylinder", "#D8D0C0", [0.42, 0.25, -0.1], [0.34, 0.25, 0.34]),
        part("Band", "Cylinder", "#C8602A", [0.42, 0.32, -0.1], [0.35, 0.04, 0.35]),
        part("Hose", "Capsule", "#303038", [0.34, 0.7, 0.3], [0.06, 0.4, 0.06], rotation=[60, 0, 0]),
        part("Wand", "Cylinder", "#8A8A95", [0.28, 0.98, 0.6], [0.05, 0.3, 0.05], rotation=[90, 0, 0]),
        node("Nozzle", [0.28, 1.0, 0.92], id="nozzle", children=[part("Mouth", "Cylinder", "#202024", [0, 0, 0], [0.16, 0.04, 0.16], rotation=[90, 0, 0])]),
        suction_holder,
    ])


def vacuum_game():
    amber = character("Amber", "Amber", [0, 0, -2.6], 0, idle="HoldVacuum", ids={"node": "amber", "animation": "amberAnim"}, saveable=False)
    amber["children"].append(vacuum_rig())
    ghosts, refs = [], []
    for n, (pos, yaw) in enumerate([((-1.3, 0.2, 2.0), 150), ((1.0, 0.5, 3.4), 200), ((-0.2, 0.9, 4.6), 180), ((0.3, 0.0, 0.8), 230)]):
        gid = "vacGhost%d" % (n + 1)
        ghosts.append(ghost_body("Ghost %d" % (n + 1), pos, yaw, gid, {"type": "VacuumGhost", "id": gid + "Ghost"}))
        refs.append(ref(gid + "Ghost"))
    cam = gallery.game_camera("Vacuum Camera", "vacuumCam", [-0.9, 2.1, -5.0], [0, 1.2, 2.6], 50, active=False)
    world = gallery.room(width=8, depth=12, wall="#40485E") + [
        prop_lamp("Lamp", [-2.6, 0, 4.4], lit=True),
        prop_bookshelf("Bookshelf", [2.2, 0, 5.0]),
        node("Room Light", [0, 3.0, 1.0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#D8E4FF", "Intensity": 1.5, "Range": 10}}]),
        amber, *ghosts, cam,
        gallery.sound("Vacuum", "vacuumSound", "Vacuum"),
        gallery.sound("Sucked", "suckedSound", "GhostSucked"),
        gallery.camera_marker("Cam Story", "camStory", [2.6, 2.0, -5.6], [0, 1.1, 1.6]),
    ]
    ui = gallery.canvas("Vacuum Canvas", "vacuumCanvas", [
        gallery.banner("Suck up every ghost!", y=700),
        reticle("vacuumCross"),
        drag_hint("vacuumDrag", "Hold and drag the crosshair onto a ghost"),
    ])
    game = node("Vacuum Game", components=[{"type": "VacuumGame", "id": "game", "fields": {
        "GhostBusterGhosts": refs, "canvas": ref("vacuumCanvas"), "dragHintUI": ref("vacuumDrag"), "amber": ref("amber"),
        "VacuumMachine": ref("vacuumMachine"), "crossair": ref("vacuumCross"), "Camera": ref("vacuumCam"),
        "vacuumSound": ref("vacuumSound"), "vacuumDoneSound": ref("suckedSound")}}], children=[ui])
    play = [
        step("ghosts everywhere", 1.0, gallery.lights("MiniGameNight"), call("level", "SetCameraTransform", ref("camStory")), call("amberAnim", "BeginIdle")),
        step("over Amber's shoulder", 0, call("vacuumCam", "SetActive", True)),
    ]
    won = [step("the room is clear", 0.2, call("vacuumCam", "SetActive", False)),
           step("Amber cheers", 1.6, call("amberAnim", "BeginAnimation", clip("Celebrate")))]
    lost = [step("never reached: the vacuum cannot fail", 0.5, call("amberAnim", "BeginIdle"))]
    yield gallery.gallery_level("VacuumGame", "Vacuum",
                     "Hold and drag the crosshair over each ghost: the vacuum sucks it in at once; the game cannot fail.",
                     world, game, play, won, lost)


def build():
    yield from clips()
    yield from flame_thrower_game()
    yield from vacuum_game()
