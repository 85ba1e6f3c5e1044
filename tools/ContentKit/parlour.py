"""The parlour: a whole level on the kit (episode 1's third level is built on it)."""
from .characters import character, ghost
from .dressing import seat
from .nodes import asset, call, clip, marker, node, part, ref, sound_holder, step
from .props import prop_bookshelf, prop_chair, prop_door, prop_floor, prop_lamp, prop_table, prop_wall, prop_window


CHAIR, CHAIR_YAW = [-1.1, 0, 1.0], 165  # Aunt Cleo's chair


def parlour():
    room = node("Parlour", [0, 0, 3], children=[
        prop_floor("Floor", [0, 0, 0], 6, 6),
        prop_wall("Back Wall", [0, 0, 2.2], 6),
        prop_wall("Left Wall", [-2.2, 0, 0], 6, yaw=-90, color="#434B5E"),
        prop_wall("Right Wall", [2.2, 0, 0], 6, yaw=90, color="#434B5E"),
        prop_window("Window", [0.35, 1.75, 2.13]),
        prop_door("Door", [1.55, 0, 2.13]),
        prop_bookshelf("Bookshelf", [-1.55, 0, 1.95]),
        prop_table("Table", [0.05, 0, 0.75]),
        prop_chair("Chair", CHAIR, yaw=CHAIR_YAW),
        prop_lamp("Lamp", [0.35, 0.78, 0.8]),
        node("Picture", [-0.6, 2.05, 2.13], children=[part("Frame", "Cube", "#B89A5A", [0, 0, 0], [0.55, 0.7, 0.04]),
                                                       part("Portrait", "Cube", "#3A4A3A", [0, 0, -0.025], [0.45, 0.6, 0.01], Unlit=True),
                                                       part("Figure", "Sphere", "#8A9A8A", [0, 0.05, -0.035], [0.18, 0.26, 0.01], Unlit=True)]),
        node("Sparks", [0.35, 1.6, 1.7], [-90, 0, 0], components=[
            {"type": "ParticleEffect", "fields": {
                "PlayOnWake": False, "Looping": False, "Duration": 0.6, "EmissionRate": 0, "Bursts": [{"Time": 0, "Count": 60}],
                "StartLifetime": 1.4, "StartSpeed": 1.8, "StartSize": 0.07, "GravityScale": -0.05, "ConeAngle": 70,
                "StartColor": "#BFE8FF", "Additive": True, "Seed": 11,
                "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#FFFFFF"}, {"Time": 0.5, "Color": "#8FD0FFC0"}, {"Time": 1, "Color": "#20406000"}]},
            }},
            {"type": "ParticleController", "id": "sparks"},
        ]),
        # The cast. Alice enters by the door and comes round the table; Bram waits by the bookshelf;
        # Cleo sits in the chair, her feet clear of the table and of Bram.
        character("Alice", "Alice", [1.5, 0, 1.4], 200, ids={"node": "alice", "character": "aliceSay", "animation": "aliceAnim", "movement": "aliceMove"}, skinned=True),
        character("Bram", "Bram", [-1.35, 0, 0.3], 160, ids={"node": "bram", "character": "bramSay", "animation": "bramAnim", "movement": "bramMove"}),
        character("Cleo", "Aunt Cleo", *seat(CHAIR, CHAIR_YAW, "Cleo"), idle="Sit", ids={"node": "cleo", "character": "cleoSay", "animation": "cleoAnim", "movement": "cleoMove"}),
        ghost("Ghost", [0.35, 0, 1.55], 180, ids={"node": "ghost", "animation": "ghostAnim", "movement": "ghostMove"}, active=False),
        # Where people go and where the camera looks from.
        marker("Alice Spot", "aliceSpot", [0.75, 0, -0.2]),
        marker("Bram Hide", "bramHide", [-1.2, 0, -0.8]),
        marker("Cleo Stand", "cleoStand", [-0.6, 0, 0.0]),
        marker("Cam Wide", "camWide", [-0.15, 2.45, -4.7], [13, 0, 0]),
        marker("Cam Close", "camClose", [-0.05, 1.8, -2.5], [9, -4, 0]),
        marker("Cam Ghost", "camGhost", [0.3, 1.9, -0.8], [2, 2, 0]),
    ])
    room["children"] += [
        sound_holder("Footsteps", "steps", "Footsteps"),
        sound_holder("Creak", "creak", "Creak"),
        sound_holder("Wail", "wail", "GhostWail"),
        node("Ambience", components=[
            {"type": "SoundSource", "fields": {"Clip": asset("Sounds/calm_loop"), "Loop": True, "Volume": 0.35}},
            {"type": "AudioController", "id": "ambience"},
        ]),
    ]

    s1 = [
        step("dusk in the parlour", 0.6,
             call("level", "LightSetting", asset("Data/Lights/ParlourDusk")),
             call("level", "SetCameraTransform", ref("camWide")),
             call("ambience", "Play"),
             call("cleoAnim", "BeginAnimationDirect", clip("Sit")),
             call("cleoAnim", "BeginFaceAnimation", clip("Blink"))),
        step("Alice walks in", 2.2,
             call("aliceMove", "MoveAndLookDirection", ref("aliceSpot")),
             call("aliceAnim", "BeginAnimation", clip("Walk")),
             call("steps", "PlaySound", False)),
        step("Alice talks", 2.4,
             call("aliceSay", "SetSpeech", "e2_l1_alice_hello"),
             call("aliceAnim", "BeginAnimation", clip("Talk")),
             call("aliceAnim", "BeginFaceAnimation", clip("Smile"))),
        step("Bram points at the window", 2.4,
             call("bramMove", "LookAt", ref("alice")),
             call("bramSay", "SetSpeechLeft", "e2_l1_bram_window"),
             call("bramAnim", "BeginAnimation", clip("Point")),
             call("aliceAnim", "BeginIdle"),
             call("aliceMove", "LookAt", ref("bram"))),
        step("closer, the lamp comes on", 1.6,
             call("level", "MoveCameraTransformByDuration", ref("camClose")),
             call("lamp", "SetLightActive", True),
             call("level", "LightSetting", asset("Data/Lights/ParlourLamp")),
             call("creak", "PlaySound", False),
             call("bramAnim", "BeginIdle"),
             call("level", "SetSpeechTextActive", False)),
        step("the ghost appears", 2.6,
             call("ghost", "SetActive", True),
             call("sparks", "Play"),
             call("wail", "PlaySound", False),
             call("ghostAnim", "BeginFaceAnimation", asset("Animations/Ghost/GhostWail")),
             call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Spook")),
             call("aliceAnim", "BeginAnimation", clip("Scared")),
             call("aliceAnim", "BeginFaceAnimation", clip("Surprised")),
             call("bramMove", "RunAndLookDirection", ref("bramHide")),
             call("bramAnim", "BeginAnimation", clip("Run")),
             call("bramAnim", "BeginFaceAnimation", clip("Surprised")),
             call("aliceSay", "SetSpeech", "e2_l1_alice_ghost")),
        step("Aunt Cleo is not impressed", 2.6,
             call("level", "MoveCameraTransform", ref("camWide")),
             call("cleoMove", "MoveAndLookDirection", ref("cleoStand")),
             call("cleoAnim", "BeginAnimation", clip("Walk")),
             call("cleoAnim", "BeginFaceAnimation", clip("Angry")),
             call("cleoSay", "SetSpeechLeft", "e2_l1_cleo_lodger"),
             call("ghostAnim", "BeginAnimation", asset("Animations/Ghost/Float")),
             call("ghostAnim", "BeginDefaultFaceAnimation")),
        step("on to the welcome", 0, call("s2", "Play")),
    ]
    s2 = [
        step("everyone cheers", 2.4,
             call("aliceMove", "LookAt", ref("camWide")),
             call("bramMove", "LookAt", ref("camWide")),
             call("aliceAnim", "BeginAnimation", clip("Celebrate")),
             call("aliceAnim", "BeginFaceAnimation", clip("Smile")),
             call("bramAnim", "BeginAnimation", clip("Wave")),
             call("bramAnim", "BeginFaceAnimation", clip("Smile")),
             call("cleoAnim", "BeginFaceAnimation", clip("Smile")),
             call("cleoAnim", "BeginAnimation", clip("Talk")),
             call("bramSay", "SetSpeechLeft", "e2_l1_bram_welcome")),
        step("level won", 0, call("level", "SetSpeechTextActive", False), call("level", "LevelComplete")),
    ]
    level = node("Parlour Level", components=[{
        "type": "LevelControllerBase", "id": "level",
        "fields": {"SequenceSystemBases": [ref("s1"), ref("s2")], "firstLevel": ref("s1"), "levelId": 1, "stageName": "The Parlour"},
    }], children=[
        room,
        node("Stage 1", components=[{"type": "MainSequence", "id": "s1", "fields": {"stageId": 1, "EventDelayPairs": s1}}]),
        node("Stage 2", components=[{"type": "MainSequence", "id": "s2", "fields": {"stageId": 2, "isFinalStage": True, "EventDelayPairs": s2}}]),
    ])
    return {"nodes": [level]}
