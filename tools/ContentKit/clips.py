"""Animation clips on the shared rig (every body clip keys the hips and every joint, so a clip never
leaves a limb where the previous one put it), the ghost's clips and the animator graphs."""
import math

from .nodes import r


def key(t, v, interp="Smooth"):
    return {"Time": round(t, 4), "Value": r(v), "Interpolation": interp}


def curve(path, prop, keys):
    return {"Path": path, "Property": prop, "Keys": keys}


def wave_keys(length, base, amp, steps=8, phase=0.0, power=1):
    out = []
    for i in range(steps + 1):
        t = length * i / steps
        s = math.sin(2 * math.pi * (i / steps) + phase)
        if power == 2:
            s = abs(s)
        out.append(key(t, [b + a * s for b, a in zip(base, amp)]))
    return out


def hold(length, value):
    return [key(0, value, "Constant"), key(length, value, "Constant")]


BODY_JOINTS = ["Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR"]


def body_clip(name, length, loop=True, events=None, **joints):
    """Every body clip keys the hips' height and the rotation of every joint, so clips never leave a limb behind."""
    curves = [curve("Hips", "Position", joints.pop("hips_pos", hold(length, [0, 0.92, 0])))]
    defaults = {
        "hips": hold(length, [0, 0, 0]), "torso": hold(length, [0, 0, 0]), "head": hold(length, [0, 0, 0]),
        "armL": hold(length, [0, 0, -6]), "armR": hold(length, [0, 0, 6]),
        "legL": hold(length, [0, 0, 0]), "legR": hold(length, [0, 0, 0]),
    }
    defaults.update(joints)
    for path, k in zip(BODY_JOINTS, ["hips", "torso", "head", "armL", "armR", "legL", "legR"]):
        curves.append(curve(path, "Rotation", defaults[k]))
    fields = {"Name": name, "Length": length, "Loop": loop, "Curves": curves}
    if events:
        fields["Events"] = [{"Time": t, "Method": m} for t, m in events]
    return {"type": "AnimationClip", "fields": fields}


def keys(*pairs, interp="Smooth"):
    return [key(t, v, interp) for t, v in pairs]


FACE = "Hips/Torso/Head/Face/"


def face_clip(name, length, eyes=(1, 1, 1), mouth=(1, 1, 1), brow_y=0.0, brow_tilt=0.0, blink_at=None, mouth_keys=None):
    def eye_keys():
        if blink_at is None:
            return hold(length, list(eyes))
        closed = [eyes[0], 0.12, eyes[2]]
        return [key(0, list(eyes), "Constant"), key(blink_at, list(eyes), "Linear"), key(blink_at + 0.07, closed, "Linear"),
                key(blink_at + 0.16, list(eyes), "Constant"), key(length, list(eyes), "Constant")]

    curves = [
        curve(FACE + "EyeL", "Scale", eye_keys()),
        curve(FACE + "EyeR", "Scale", eye_keys()),
        curve(FACE + "Mouth", "Scale", mouth_keys or hold(length, list(mouth))),
        curve(FACE + "BrowL", "Position", hold(length, [-0.075, 0.085 + brow_y, 0.158])),
        curve(FACE + "BrowR", "Position", hold(length, [0.075, 0.085 + brow_y, 0.158])),
        curve(FACE + "BrowL", "Rotation", hold(length, [0, 0, -brow_tilt])),
        curve(FACE + "BrowR", "Rotation", hold(length, [0, 0, brow_tilt])),
    ]
    return {"type": "AnimationClip", "fields": {"Name": name, "Length": length, "Loop": True, "Curves": curves}}


def character_clips():
    clips = {}
    clips["Idle"] = body_clip(
        "Idle", 2.4,
        hips_pos=wave_keys(2.4, [0, 0.92, 0], [0, 0.006, 0], 6),
        torso=wave_keys(2.4, [1, 0, 0], [1.5, 0, 0], 6),
        head=wave_keys(2.4, [0, 0, 0], [1, 2, 0], 6, 1.0),
        armL=wave_keys(2.4, [0, 0, -6], [2, 0, -2], 6),
        armR=wave_keys(2.4, [0, 0, 6], [2, 0, 2], 6))
    clips["Talk"] = body_clip(
        "Talk", 1.6,
        torso=wave_keys(1.6, [2, 0, 0], [1, 4, 0], 8),
        head=wave_keys(1.6, [0, 0, 0], [-5, 5, 2], 8, 0.5),
        armL=hold(1.6, [0, 0, -6]),
        armR=[key(0, [-20, 0, 10]), key(0.4, [-45, 10, 20]), key(0.8, [-25, -5, 15]), key(1.2, [-50, 10, 25]), key(1.6, [-20, 0, 10])])
    clips["Walk"] = body_clip(
        "Walk", 1.0,
        hips_pos=wave_keys(1.0, [0, 0.92, 0], [0, 0.025, 0], 8, 0, 2),
        torso=wave_keys(1.0, [4, 0, 0], [0, 4, 0], 8),
        head=wave_keys(1.0, [0, 0, 0], [0, -3, 0], 8),
        armL=wave_keys(1.0, [0, 0, -6], [25, 0, 0], 8),
        armR=wave_keys(1.0, [0, 0, 6], [-25, 0, 0], 8),
        legL=wave_keys(1.0, [0, 0, 0], [-28, 0, 0], 8),
        legR=wave_keys(1.0, [0, 0, 0], [28, 0, 0], 8))
    clips["Run"] = body_clip(
        "Run", 0.6,
        hips_pos=wave_keys(0.6, [0, 0.9, 0], [0, 0.06, 0], 8, 0, 2),
        torso=hold(0.6, [14, 0, 0]),
        head=hold(0.6, [-8, 0, 0]),
        armL=wave_keys(0.6, [-10, 0, -10], [50, 0, 0], 8),
        armR=wave_keys(0.6, [-10, 0, 10], [-50, 0, 0], 8),
        legL=wave_keys(0.6, [-10, 0, 0], [-48, 0, 0], 8),
        legR=wave_keys(0.6, [-10, 0, 0], [48, 0, 0], 8))
    clips["Wave"] = body_clip(
        "Wave", 1.2,
        head=hold(1.2, [0, 0, -6]),
        armR=[key(0, [0, 0, 150]), key(0.3, [0, 0, 125]), key(0.6, [0, 0, 155]), key(0.9, [0, 0, 125]), key(1.2, [0, 0, 150])],
        torso=hold(1.2, [0, 0, 3]))
    clips["Point"] = body_clip(
        "Point", 1.0,
        armR=hold(1.0, [-85, 0, 8]),
        head=hold(1.0, [4, 4, 0]),
        torso=hold(1.0, [2, 8, 0]))
    clips["Scared"] = body_clip(
        "Scared", 0.5,
        hips_pos=hold(0.5, [0, 0.87, 0]),
        torso=wave_keys(0.5, [-10, 0, 0], [0, 0, 2], 6),
        head=wave_keys(0.5, [-6, 0, 0], [0, 5, 0], 6),
        armL=hold(0.5, [-60, 0, -45]),
        armR=hold(0.5, [-60, 0, 45]),
        legL=hold(0.5, [-8, 0, -4]),
        legR=hold(0.5, [4, 0, 4]))
    clips["Celebrate"] = body_clip(
        "Celebrate", 0.8,
        hips_pos=wave_keys(0.8, [0, 0.95, 0], [0, 0.14, 0], 8, 0, 2),
        head=hold(0.8, [-10, 0, 0]),
        armL=wave_keys(0.8, [0, 0, -160], [0, 0, 12], 8),
        armR=wave_keys(0.8, [0, 0, 160], [0, 0, -12], 8),
        legL=wave_keys(0.8, [-6, 0, 0], [-10, 0, 0], 8, 0, 2),
        legR=wave_keys(0.8, [-6, 0, 0], [-10, 0, 0], 8, 0, 2))
    clips["Sit"] = body_clip(
        "Sit", 2.4,
        hips_pos=hold(2.4, [0, 0.5, 0]),
        torso=wave_keys(2.4, [-4, 0, 0], [1, 0, 0], 6),
        head=wave_keys(2.4, [2, 0, 0], [1, 3, 0], 6),
        armL=hold(2.4, [-40, 0, -4]),
        armR=hold(2.4, [-40, 0, 4]),
        legL=hold(2.4, [-88, 0, 0]),
        legR=hold(2.4, [-88, 0, 0]))
    clips.update(action_clips())
    faces = {
        "Blink": face_clip("Blink", 3.4, blink_at=3.0),
        "Smile": face_clip("Smile", 3.4, eyes=(1, 0.75, 1), mouth=(1.6, 1.4, 1), brow_y=0.008, blink_at=2.6),
        "Surprised": face_clip("Surprised", 1.0, eyes=(1.25, 1.35, 1), brow_y=0.03,
                               mouth_keys=[key(0, [0.8, 3.2, 1]), key(0.5, [0.9, 3.8, 1]), key(1.0, [0.8, 3.2, 1])]),
        "Angry": face_clip("Angry", 3.0, eyes=(1, 0.7, 1), mouth=(1.2, 0.7, 1), brow_y=-0.012, brow_tilt=22, blink_at=2.5),
    }
    talk_face = face_clip("TalkFace", 0.6, blink_at=None,
                          mouth_keys=[key(0, [1, 1, 1]), key(0.15, [0.9, 2.6, 1]), key(0.3, [1.1, 1.2, 1]), key(0.45, [0.9, 2.2, 1]), key(0.6, [1, 1, 1])])
    faces["TalkFace"] = talk_face
    return clips, faces


def action_clips():
    """Fights, kicks and throws. One-shot clips hold their last pose; throws call their release method by an event."""
    c = {}
    guard_l, guard_r = [-48, 0, -22], [-48, 0, 22]
    c["FightIdle"] = body_clip(
        "FightIdle", 0.8,
        hips_pos=wave_keys(0.8, [0, 0.88, 0], [0, 0.02, 0], 8, 0, 2),
        torso=wave_keys(0.8, [6, 12, 0], [0, 3, 0], 8),
        head=hold(0.8, [-4, -8, 0]),
        armL=wave_keys(0.8, guard_l, [4, 0, 0], 8), armR=wave_keys(0.8, guard_r, [4, 0, 0], 8, 1.0),
        legL=hold(0.8, [-10, 0, -4]), legR=hold(0.8, [8, 0, 4]))
    c["Punch"] = body_clip(
        "Punch", 0.6, loop=False,
        torso=keys((0, [6, 12, 0]), (0.15, [8, -22, 0]), (0.6, [6, 10, 0])),
        armR=keys((0, guard_r), (0.15, [-95, 0, 4]), (0.35, [-95, 0, 4]), (0.6, guard_r)),
        armL=hold(0.6, guard_l), head=hold(0.6, [-4, -8, 0]),
        legL=hold(0.6, [-14, 0, -4]), legR=hold(0.6, [10, 0, 4]))
    c["Hook"] = body_clip(
        "Hook", 0.7, loop=False,
        torso=keys((0, [6, 12, 0]), (0.2, [10, 30, 0]), (0.7, [6, 10, 0])),
        armL=keys((0, guard_l), (0.2, [-90, 30, -40]), (0.4, [-90, 30, -40]), (0.7, guard_l)),
        armR=hold(0.7, guard_r), head=hold(0.7, [-4, -8, 0]),
        legL=hold(0.7, [-14, 0, -4]), legR=hold(0.7, [10, 0, 4]))
    c["Hit"] = body_clip(
        "Hit", 0.6, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.15, [0, 0.84, 0]), (0.6, [0, 0.88, 0])),
        torso=keys((0, [6, 0, 0]), (0.12, [-22, 0, 8]), (0.6, [4, 0, 0])),
        head=keys((0, [0, 0, 0]), (0.12, [-25, 10, 0]), (0.6, [0, 0, 0])),
        armL=keys((0, guard_l), (0.12, [-30, 0, -50]), (0.6, guard_l)),
        armR=keys((0, guard_r), (0.12, [-30, 0, 50]), (0.6, guard_r)))
    c["Dodge"] = body_clip(
        "Dodge", 0.6, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.18, [0, 0.72, 0]), (0.45, [0, 0.72, 0]), (0.6, [0, 0.88, 0])),
        torso=keys((0, [6, 0, 0]), (0.18, [24, 0, 22]), (0.45, [24, 0, 22]), (0.6, [6, 0, 0])),
        head=hold(0.6, [-8, 0, 0]), armL=hold(0.6, guard_l), armR=hold(0.6, guard_r),
        legL=keys((0, [0, 0, 0]), (0.18, [-40, 0, -8]), (0.45, [-40, 0, -8]), (0.6, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.18, [30, 0, 8]), (0.45, [30, 0, 8]), (0.6, [0, 0, 0])))
    c["KnockedOut"] = body_clip(
        "KnockedOut", 1.0, loop=False,
        hips_pos=keys((0, [0, 0.88, 0]), (0.35, [0, 0.5, 0]), (0.7, [0, 0.16, 0]), (1.0, [0, 0.16, 0])),
        hips=keys((0, [0, 0, 0]), (0.35, [-30, 0, 0]), (0.7, [-84, 0, 0]), (1.0, [-84, 0, 0])),
        head=keys((0, [0, 0, 0]), (0.7, [10, 20, 0]), (1.0, [10, 20, 0])),
        armL=keys((0, guard_l), (0.7, [-150, 0, -30]), (1.0, [-160, 0, -40])),
        armR=keys((0, guard_r), (0.7, [-150, 0, 30]), (1.0, [-160, 0, 40])),
        legL=keys((0, [0, 0, 0]), (0.7, [-20, 0, -8]), (1.0, [-10, 0, -10])),
        legR=keys((0, [0, 0, 0]), (0.7, [-35, 0, 8]), (1.0, [-20, 0, 10])))
    c["Kick"] = body_clip(
        "Kick", 0.9, loop=False,
        torso=keys((0, [0, 0, 0]), (0.3, [-8, 0, 0]), (0.9, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.25, [15, 0, 0]), (0.4, [-55, 0, 0]), (0.6, [-50, 0, 0]), (0.9, [0, 0, 0])),
        armL=keys((0, [0, 0, -6]), (0.4, [-20, 0, -35]), (0.9, [0, 0, -6])),
        armR=keys((0, [0, 0, 6]), (0.4, [20, 0, 35]), (0.9, [0, 0, 6])))
    c["KickHard"] = body_clip(
        "KickHard", 0.9, loop=False,
        hips_pos=keys((0, [0, 0.92, 0]), (0.2, [0, 0.86, 0]), (0.45, [0, 0.95, 0]), (0.9, [0, 0.92, 0])),
        torso=keys((0, [0, 0, 0]), (0.2, [6, 0, 0]), (0.45, [-20, 0, 0]), (0.9, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.2, [30, 0, 0]), (0.4, [-95, 0, 0]), (0.6, [-90, 0, 0]), (0.9, [0, 0, 0])),
        armL=keys((0, [0, 0, -6]), (0.4, [-40, 0, -60]), (0.9, [0, 0, -6])),
        armR=keys((0, [0, 0, 6]), (0.4, [40, 0, 60]), (0.9, [0, 0, 6])))
    raised = [-150, 0, 14]
    c["ThrowAim"] = body_clip(
        "ThrowAim", 1.6,
        torso=wave_keys(1.6, [-4, -14, 0], [1, 2, 0], 6),
        armR=wave_keys(1.6, raised, [4, 0, 0], 6), armL=hold(1.6, [-40, 0, -20]),
        legL=hold(1.6, [-12, 0, 0]), legR=hold(1.6, [10, 0, 0]))
    c["TorchThrow"] = body_clip(
        "TorchThrow", 0.8, loop=False, events=[(0.22, "OnThrowTorchEvent")],
        torso=keys((0, [-4, -14, 0]), (0.22, [16, 10, 0]), (0.8, [4, 0, 0])),
        armR=keys((0, raised), (0.1, [-175, 0, 14]), (0.22, [-70, 0, 10]), (0.45, [-20, 0, 10]), (0.8, [0, 0, 6])),
        armL=keys((0, [-40, 0, -20]), (0.22, [-10, 0, -30]), (0.8, [0, 0, -6])),
        legL=keys((0, [-12, 0, 0]), (0.22, [-24, 0, 0]), (0.8, [0, 0, 0])),
        legR=keys((0, [10, 0, 0]), (0.22, [20, 0, 0]), (0.8, [0, 0, 0])))
    # The wind-up ends at 0.37 s, where the basketball game stops the animator and holds the pose.
    c["BallThrow"] = body_clip(
        "BallThrow", 1.1, loop=False, events=[(0.6, "OnThrowTorchEvent")],
        hips_pos=keys((0, [0, 0.92, 0]), (0.37, [0, 0.78, 0]), (0.6, [0, 1.02, 0]), (1.1, [0, 0.92, 0])),
        torso=keys((0, [0, 0, 0]), (0.37, [14, 0, 0]), (0.6, [-6, 0, 0]), (1.1, [0, 0, 0])),
        armL=keys((0, [-40, 0, -10]), (0.37, [-120, 0, -12]), (0.6, [-170, 0, -8]), (1.1, [-30, 0, -6])),
        armR=keys((0, [-40, 0, 10]), (0.37, [-120, 0, 12]), (0.6, [-170, 0, 8]), (1.1, [-30, 0, 6])),
        legL=keys((0, [0, 0, 0]), (0.37, [-30, 0, 0]), (0.6, [0, 0, 0]), (1.1, [0, 0, 0])),
        legR=keys((0, [0, 0, 0]), (0.37, [-30, 0, 0]), (0.6, [0, 0, 0]), (1.1, [0, 0, 0])))
    c["BallHold"] = body_clip(
        "BallHold", 1.6,
        hips_pos=wave_keys(1.6, [0, 0.92, 0], [0, 0.01, 0], 6),
        armL=hold(1.6, [-40, 0, -10]), armR=hold(1.6, [-40, 0, 10]))
    return c


def thrower_graph():
    """The throwers' model graph: an aiming or holding idle, left by a trigger for the throw, which holds its last pose."""
    return {"type": "AnimatorGraph", "fields": {
        "Name": "Thrower",
        "Parameters": [{"Name": "TorchThrowing", "Kind": "Trigger"}],
        "Slots": [
            {"Name": "Aim", "Clip": {"$asset": "Animations/Character/ThrowAim"}},
            {"Name": "TorchThrow", "Clip": {"$asset": "Animations/Character/TorchThrow"}},
        ],
        "Layers": [
            {"Name": "Torch", "DefaultState": "Aim",
             "States": [{"Name": "Aim", "Slot": "Aim"}, {"Name": "TorchThrow", "Slot": "TorchThrow"}],
             "Transitions": [{"From": "Aim", "To": "TorchThrow", "BlendSeconds": 0.08, "Conditions": [{"Parameter": "TorchThrowing", "Mode": "IsTrue"}]}]},
        ],
    }}


def ball_thrower_graph():
    return {"type": "AnimatorGraph", "fields": {
        "Name": "BallThrower",
        "Parameters": [{"Name": "Throw", "Kind": "Trigger"}],
        "Slots": [
            {"Name": "Hold", "Clip": {"$asset": "Animations/Character/BallHold"}},
            {"Name": "BallThrow", "Clip": {"$asset": "Animations/Character/BallThrow"}},
        ],
        "Layers": [
            {"Name": "Ball", "DefaultState": "Hold",
             "States": [{"Name": "Hold", "Slot": "Hold"}, {"Name": "BallThrow", "Slot": "BallThrow"}],
             "Transitions": [{"From": "Hold", "To": "BallThrow", "BlendSeconds": 0.05, "Conditions": [{"Parameter": "Throw", "Mode": "IsTrue"}]}]},
        ],
    }}


def ghost_clips():
    body = {"type": "AnimationClip", "fields": {"Name": "Float", "Length": 2.4, "Loop": True, "Curves": [
        curve("Body", "Position", wave_keys(2.4, [0, 1.35, 0], [0, 0.12, 0], 8)),
        curve("Body", "Rotation", wave_keys(2.4, [0, 0, 0], [3, 0, 5], 8, 0.8)),
        curve("Body/HandL", "Position", wave_keys(2.4, [-0.38, -0.1, 0.1], [0, 0.06, 0], 8, 1.5)),
        curve("Body/HandR", "Position", wave_keys(2.4, [0.38, -0.1, 0.1], [0, 0.06, 0], 8, 2.5)),
    ]}}
    spook = {"type": "AnimationClip", "fields": {"Name": "Spook", "Length": 0.8, "Loop": True, "Curves": [
        curve("Body", "Position", wave_keys(0.8, [0, 1.5, 0], [0, 0.05, 0], 8)),
        curve("Body", "Rotation", wave_keys(0.8, [-8, 0, 0], [0, 0, 6], 8)),
        curve("Body/HandL", "Position", hold(0.8, [-0.48, 0.25, 0.2])),
        curve("Body/HandR", "Position", hold(0.8, [0.48, 0.25, 0.2])),
    ]}}
    blink = {"type": "AnimationClip", "fields": {"Name": "GhostBlink", "Length": 4.0, "Loop": True, "Curves": [
        curve("Body/Face/EyeL", "Scale", [key(0, [1, 1, 1], "Constant"), key(3.6, [1, 1, 1], "Linear"), key(3.7, [1, 0.1, 1], "Linear"), key(3.8, [1, 1, 1], "Constant"), key(4, [1, 1, 1])]),
        curve("Body/Face/EyeR", "Scale", [key(0, [1, 1, 1], "Constant"), key(3.6, [1, 1, 1], "Linear"), key(3.7, [1, 0.1, 1], "Linear"), key(3.8, [1, 1, 1], "Constant"), key(4, [1, 1, 1])]),
        curve("Body/Face/Mouth", "Scale", hold(4.0, [1, 1, 1])),
    ]}}
    wail = {"type": "AnimationClip", "fields": {"Name": "GhostWail", "Length": 1.0, "Loop": True, "Curves": [
        curve("Body/Face/EyeL", "Scale", hold(1.0, [1.3, 1.2, 1])),
        curve("Body/Face/EyeR", "Scale", hold(1.0, [1.3, 1.2, 1])),
        curve("Body/Face/Mouth", "Scale", wave_keys(1.0, [1.4, 3.0, 1], [0.1, 0.6, 0], 8)),
    ]}}
    return {"Float": body, "Spook": spook, "GhostBlink": blink, "GhostWail": wail}


def slot_graph(name, body_default, face_default):
    def layer(layer_name, slot, parameter, start):
        return {
            "Name": layer_name, "DefaultState": start,
            "States": [{"Name": slot + "1", "Slot": slot + "1", "SpeedParameter": "AnimationSpeed"},
                       {"Name": slot + "2", "Slot": slot + "2", "SpeedParameter": "AnimationSpeed"}],
            "Transitions": [
                {"From": slot + "1", "To": slot + "2", "BlendSeconds": 0.25, "Conditions": [{"Parameter": parameter, "Mode": "IsTrue"}]},
                {"From": slot + "2", "To": slot + "1", "BlendSeconds": 0.25, "Conditions": [{"Parameter": parameter, "Mode": "IsFalse"}]},
            ],
        }

    return {"type": "AnimatorGraph", "fields": {
        "Name": name,
        "Parameters": [
            {"Name": "BeginAnimation", "Kind": "Bool", "Default": 0},
            {"Name": "BeginFaceAnimation", "Kind": "Bool", "Default": 1},
            {"Name": "AnimationSpeed", "Kind": "Float", "Default": 1},
        ],
        "Slots": [
            {"Name": "Idle1", "Clip": {"$asset": body_default}}, {"Name": "Idle2", "Clip": {"$asset": body_default}},
            {"Name": "FaceIdle1", "Clip": {"$asset": face_default}}, {"Name": "FaceIdle2", "Clip": {"$asset": face_default}},
        ],
        # The face starts in slot 2 (the controller's face flag starts true), so the first face clip blends in.
        "Layers": [layer("Body", "Idle", "BeginAnimation", "Idle1"), layer("Face", "FaceIdle", "BeginFaceAnimation", "FaceIdle2")],
    }}
