"""Keeps the speaker of every line in the picture. A level's stages are followed in play order with
the camera each step leaves and where each character stands; a line whose speaker the camera in use
does not show (outside the narrow portrait view, under the speech bubble, too far away, or behind
another character) gets a cut to a medium shot of the speaker, taken from the side the camera was on,
so the room stays behind them and the camera stays on the open side of the set; where someone stands
in that line, or the spot is behind a wall, the shot swings round the speaker until it is clear."""
import math

from .nodes import call, node, ref

TAN_V = math.tan(math.radians(30))  # the gameplay camera's 60 degree vertical field of view
TAN_H = TAN_V * 9 / 16  # ... on the portrait screen
BUBBLE = -0.45  # the bubble's top edge in the camera's vertical view coordinate (-1 foot, 1 top), with a margin
HEAD = 1.45  # a kit character's head above its feet
FAR = 6.5  # farther than this a speaker is too small to read as the one talking
SHOT_DISTANCE = 2.4
SHOT_HEIGHT = 1.6
SHOT_AIM = 1.2  # aimed at the chest: the head sits in the upper half, clear of the bubble
SKULL = 1.68  # the centre of a kit character's head above its feet
BODY = (0.6, 1.9, 0.22)  # another character's body as an upright column: from, to (above the feet), radius
ROOMY = 0.5  # a shot swung round someone keeps them this far from its sight line where it can, so they do not crowd the frame
SPARED = 0.35  # the last stretch of a sight line: a neighbour at the speaker's shoulder does not hide them
WALL_GAP = 0.15  # a shot keeps this far in front of the room's walls (they are 0.12 thick)
SWINGS = (0, 25, -25, 50, -50, 75, -75, 100, -100)  # degrees round the speaker to try for a clear shot

CAMERA_VERBS = {"SetCameraTransform", "MoveCameraTransform", "MoveCameraTransformByDuration"}
MOVE_VERBS = {"MoveAndLookDirection", "MoveAndLookDirectionWithoutCallback", "MoveAndRotateDirectly", "MoveDirectly"}
SPEECH_VERBS = {"SetSpeech", "SetSpeechLeft"}


def rotation(euler):
    """The 3 x 3 matrix of Euler degrees [x, y, z] as the engine applies them (z, then x, then y)."""
    x, y, z = (math.radians(a) for a in euler)
    cx, sx, cy, sy, cz, sz = math.cos(x), math.sin(x), math.cos(y), math.sin(y), math.cos(z), math.sin(z)
    rz = [[cz, -sz, 0], [sz, cz, 0], [0, 0, 1]]
    rx = [[1, 0, 0], [0, cx, -sx], [0, sx, cx]]
    ry = [[cy, 0, sy], [0, 1, 0], [-sy, 0, cy]]
    return mul(ry, mul(rx, rz))


def mul(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]


def apply(m, v):
    return [sum(m[i][k] * v[k] for k in range(3)) for i in range(3)]


def transforms(nodes):
    """World position and rotation matrix of every node with an id."""
    out = {}

    def visit(ns, pos, rot):
        for n in ns:
            local = apply(rot, n.get("position", [0, 0, 0]))
            p = [pos[i] + local[i] for i in range(3)]
            r = mul(rot, rotation(n.get("rotation", [0, 0, 0])))
            if isinstance(n.get("id"), str):
                out[n["id"]] = (p, r)
            visit(n.get("children", []), p, r)

    visit(nodes, [0, 0, 0], rotation([0, 0, 0]))
    return out


def sees(camera, point):
    """Whether the camera shows the point clear of the screen's edges and above the speech bubble."""
    pos, rot = camera
    d = [point[i] - pos[i] for i in range(3)]
    # The camera's own axes are the columns of its rotation.
    x, y, z = (sum(rot[k][axis] * d[k] for k in range(3)) for axis in range(3))
    if z < 0.4 or z > FAR:
        return False
    return abs(x / z) < TAN_H * 0.85 and BUBBLE * TAN_V < y / z < TAN_V * 0.9


def hidden(eye, feet, others, radius=BODY[2]):
    """Whether another character's body (`radius` wide) stands in the sight line from `eye` to the
    head of the character standing at `feet` (`others`: the other characters' feet)."""
    head = [feet[0], feet[1] + SKULL, feet[2]]
    d = [head[i] - eye[i] for i in range(3)]
    length = math.sqrt(sum(v * v for v in d)) or 1.0
    low, high, _ = BODY
    steps = int((length - SPARED) / 0.05)
    for k in range(6, max(steps, 6)):
        t = k * 0.05 / length
        p = [eye[i] + d[i] * t for i in range(3)]
        for o in others:
            if math.hypot(p[0] - o[0], p[2] - o[2]) < radius and o[1] + low < p[1] < o[1] + high:
                return True
    return False


def walls(nodes):
    """The room's walls (the kit's wall props, known by their plaster and skirting) as (position,
    inward normal, right axis, half width); the skirting side faces into the room."""
    out = []

    def visit(ns, pos, rot):
        for n in ns:
            local = apply(rot, n.get("position", [0, 0, 0]))
            p = [pos[i] + local[i] for i in range(3)]
            r = mul(rot, rotation(n.get("rotation", [0, 0, 0])))
            parts = {c.get("name"): c for c in n.get("children", [])}
            if "Plaster" in parts and "Skirting" in parts:
                out.append((p, apply(r, [0, 0, -1]), apply(r, [1, 0, 0]), parts["Plaster"].get("scale", [6, 0, 0])[0] / 2))
            else:
                visit(n.get("children", []), p, r)

    visit(nodes, [0, 0, 0], rotation([0, 0, 0]))
    return out


def walled(eye, feet, room):
    """Whether one of the `room`'s walls stands between a camera at `eye` and the head of the
    character at `feet`, or the camera is pressed against one (a camera behind a wall sees nothing
    but the wall's back)."""
    head = [feet[0], feet[1] + SKULL, feet[2]]
    for pos, inward, right, half in room:
        de = sum((eye[i] - pos[i]) * inward[i] for i in range(3))
        dh = sum((head[i] - pos[i]) * inward[i] for i in range(3))
        if dh <= 0 or de >= WALL_GAP:
            continue
        t = de / (de - dh) if de < 0 else 0.0
        cross = [eye[i] + (head[i] - eye[i]) * t for i in range(3)]
        if abs(sum((cross[i] - pos[i]) * right[i] for i in range(3))) < half + WALL_GAP and pos[1] - 0.1 < cross[1] < pos[1] + 3.3:
            return True
    return False


def look_angles(frm, to):
    dx, dy, dz = (to[i] - frm[i] for i in range(3))
    return [round(-math.degrees(math.atan2(dy, math.hypot(dx, dz))), 3), round(math.degrees(math.atan2(dx, dz)), 3), 0]


def speaker_shot(feet, facing, camera, others=(), room=()):
    """A medium shot of a character standing at `feet`: from between the camera's side and their
    front when there is a camera, else from in front of them; swung round them when one of the
    `others` (feet) would stand in the way or the spot is behind one of the `room`'s walls."""
    away = [facing[0], 0, facing[2]]
    if camera is not None:
        side = [camera[0][0] - feet[0], 0, camera[0][2] - feet[2]]
        side_length, face_length = math.hypot(side[0], side[2]) or 1.0, math.hypot(facing[0], facing[2]) or 1.0
        side = [side[0] / side_length, 0, side[2] / side_length]
        face = [facing[0] / face_length, 0, facing[2] / face_length]
        # Halfway between the camera's side and the speaker's front, when the speaker faces that side.
        away = [side[0] + face[0], 0, side[2] + face[2]] if side[0] * face[0] + side[2] * face[2] > 0 else side
    length = math.hypot(away[0], away[2]) or 1.0
    away = [away[0] / length, 0, away[2] / length]

    def at(swing):
        a = math.radians(swing)
        turned = [away[0] * math.cos(a) + away[2] * math.sin(a), 0, -away[0] * math.sin(a) + away[2] * math.cos(a)]
        return [feet[0] + turned[0] * SHOT_DISTANCE, feet[1] + SHOT_HEIGHT, feet[2] + turned[2] * SHOT_DISTANCE]

    # Straight on when nobody is in the way; else the nearest swing with room round the sight line,
    # else the nearest with a clear one.
    pos = at(0)
    if hidden(pos, feet, others) or walled(pos, feet, room):
        pos = next((at(w) for radius in (ROOMY, BODY[2]) for w in SWINGS if not walled(at(w), feet, room) and not hidden(at(w), feet, others, radius)),
                   next((at(w) for w in SWINGS if not walled(at(w), feet, room)), pos))
    aim = [feet[0], feet[1] + SHOT_AIM, feet[2]]
    angles = look_angles(pos, aim)
    return [round(v, 3) for v in pos], angles, (pos, rotation(angles))


def frame_speakers(level, stage_nodes):
    """Adds the cuts a level needs so that each line's speaker is seen; returns the camera markers to
    add to the level's world."""
    where = transforms(level.world + level.games)
    room = walls(level.world + level.games)
    fields = {}
    for n in stage_nodes:
        for c in n.get("components", []):
            fields[c["id"]] = c["fields"]
    speakers = {m["say"]: key for key, m in level.cast.members.items()}
    movers = {m["move"]: key for key, m in level.cast.members.items() if m.get("move")}
    bodies = {key: m["node"] for key, m in level.cast.members.items()}
    markers, seen = [], set()

    def feet_of(key, state):
        if key in state["at"]:
            return state["at"][key]
        return where[bodies[key]][0] if bodies[key] in where else None

    def facing_of(key):
        if bodies[key] not in where:
            return [0, 0, -1]
        return apply(where[bodies[key]][1], [0, 0, 1])

    def follow(stage_id, state):
        if stage_id in seen or stage_id not in fields:
            return
        seen.add(stage_id)
        f = fields[stage_id]
        nexts, games = [], []
        steps = f.get("EventDelayPairs", [])
        # A game plays through the camera its stage set: a cut before it goes back to that camera
        # when the game begins, and without a known camera to go back to there is no cut.
        calls = [c for s in steps for c in s.get("engineEvent", [])]
        starts_game = any(c["method"] == "BeginGame" for c in calls)
        game_camera = [c for c in calls if c["method"] in CAMERA_VERBS and isinstance(c.get("arg"), dict)]
        for s in steps:
            said = None
            for c in list(s.get("engineEvent", [])):
                target, method = c["target"]["$ref"], c["method"]
                arg = c.get("arg")
                marker = arg.get("$ref") if isinstance(arg, dict) else None
                if method == "BeginGame" and state["base"] and state["camera"] is not where[state["base"]]:
                    s["engineEvent"].insert(s["engineEvent"].index(c), call("level", "SetCameraTransform", ref(state["base"])))
                    state["camera"] = where[state["base"]]
                if method in CAMERA_VERBS and marker in where:
                    state["camera"], state["base"] = where[marker], marker
                elif method in MOVE_VERBS and target in movers and marker in where:
                    state["at"][movers[target]] = where[marker][0]
                elif method in SPEECH_VERBS and target in speakers:
                    said = speakers[target]
                elif method == "Play":
                    nexts.append(target)
                elif method == "BeginGame":
                    # What a game leaves on screen is the game's: the lines after it are cut to.
                    games += [f.get("GameSuccessSequence", {}).get("$ref"), f.get("GameFailSequence", {}).get("$ref")]
                elif method == "BeginOption":
                    nexts += [f.get("Option1Sequence", {}).get("$ref"), f.get("Option2Sequence", {}).get("$ref")]
            feet = feet_of(said, state) if said else None
            if feet is None:
                continue
            head = [feet[0], feet[1] + HEAD, feet[2]]
            others = [p for p in (feet_of(k, state) for k in bodies if k != said) if p is not None]
            if (state["camera"] is not None and sees(state["camera"], head) and not hidden(state["camera"][0], feet, others)) \
                    or (starts_game and not state["base"] and not game_camera):
                continue
            pos, angles, camera = speaker_shot(feet, facing_of(said), state["camera"] or state["side"], others, room)
            marker_id = "shot%d" % (len(markers) + 1)
            markers.append(node("Cam %s %d" % (said, len(markers) + 1), pos, angles, id=marker_id))
            s["engineEvent"].insert(0, call("level", "SetCameraTransform", ref(marker_id)))
            state["camera"] = camera
        for n in nexts:
            if n:
                follow(n, dict(state, at=dict(state["at"])))
        for n in games:
            if n:
                follow(n, dict(state, camera=None, side=state["camera"] or state["side"], at=dict(state["at"])))

    for n, _ in stage_nodes_in_order(stage_nodes):
        follow(n, {"camera": None, "side": None, "base": None, "at": {}})
    return markers


def stage_nodes_in_order(stage_nodes):
    """The stage ids, the first stage first (the rest only matter when nothing leads to them)."""
    for n in stage_nodes:
        for c in n.get("components", []):
            yield c["id"], None
