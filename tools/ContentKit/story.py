"""The episodes' level builder: a level is written as a chain of stages with their lines, and this
module turns it into a level template, its choice records and its entries of the text table.

Shape of every level (the stage dots follow it):

- Each stage that decides something is a `MainSequence` kind with a stage id and a dot: a choice
  (`OptionSequence`) or a mini-game (`MiniGameSequence`). Its first steps are the story that leads up
  to the decision; step 0 is always a camera or pose step (it also runs behind the menu and on a
  resume), and the last step hands over (`BeginOption` / `BeginGame`).
- What follows an outcome is a plain `SequenceSystemBase` branch (no checkpoint, no dot): the
  reaction, then the next stage, the level's end, or its failure. A rewind after a failure therefore
  resumes at the decision that failed, and its lead-up runs at once.
- Stages on a branch the main path does not take (the other game of a two-way choice) are kept out
  of the dotted list, so the dots match the decisions the player meets.

Lines are registered as text-table entries keyed "e<ep>_l<lv>_<what>"; the builder writes them with
the level, so a level never carries its words.
"""
import collections
import json
import math
import re

from ContentBuild.documents import Text

from . import dressing, framing
from .characters import character, ghost
from .nodes import asset, call, clip, node, part, ref, step
from .props import prop_chair

TEXTS = collections.OrderedDict()  # key -> text, in the order the levels register them
CHOICES = {}  # record path -> record document
COMPLETE, FAIL = "complete", "fail"

# Reading time of a line, in seconds of game time (the bubble stays until the next line).
def reading_time(text):
    return round(max(1.6, min(4.2, 0.9 + 0.045 * len(text))), 2)


def register(key, value):
    if key in TEXTS and TEXTS[key] != value:
        raise ValueError("the text key %s is written twice with different words" % key)
    if not re.fullmatch(r"[a-z0-9_]+", key):
        raise ValueError("text keys are lower case words joined by '_': %s" % key)
    TEXTS[key] = value
    return key


class Cast:
    """The level's characters by kit key: the ids their verbs are bound to."""

    def __init__(self):
        self.members = {}

    def add(self, key, node_id, say, anim, move, clips=True, ghost=False):
        """clips: the model plays the kit's clip slots (a thrower's own graph does not). ghost: the
        model is a ghost's sheet, which has none of a person's joints: it talks with its face."""
        self.members[key] = {"node": node_id, "say": say, "anim": anim if clips else None, "move": move, "ghost": ghost}

    def __getitem__(self, key):
        return self.members[key]

    def __contains__(self, key):
        return key in self.members


class Level:
    def __init__(self, episode, number, name, template, main, title_of=None):
        self.episode = episode
        self.number = number
        self.name = name
        self.template = template
        self.main = main  # kit key of the episode's main character
        # Who speaks from the screen's left, where the level's shots put them there; None: everyone
        # but the main character (the usual staging, main character on the right).
        self.left_speakers = None
        self.prefix = "e%d_l%d_" % (episode, number)
        self.world = []
        self.cast = Cast()
        self.stages = []  # (node, dotted) in play order
        self.next_stage_id = 1
        self.last_speaker = None
        self.final = False
        self.games = []  # the game nodes of the level
        self.market_disabled = False
        self.screen_words = {}  # a game's fixed screen words -> the words this level shows instead
        self.sitters = set()  # who sits from the level's start: they talk without standing up
        self.seated = set()  # who sits at this point of the steps written so far (a walk stands them up)

    # ---------------------------------------------------------------- words

    def key(self, what):
        return self.prefix + what

    def text(self, what, value):
        return register(self.key(what), value)

    def say(self, who, what, value, left=None, anim="Talk", face=None, delay=None):
        """A line of a character: the bubble, the talking clip; the previous speaker goes idle."""
        member = self.cast[who]
        if (who in self.sitters or who in self.seated) and anim == "Talk":
            anim = None
        if left is not None:
            side = left
        elif self.left_speakers is not None:
            side = who in self.left_speakers
        else:
            side = who != self.main
        calls = [call(member["say"], "SetSpeechLeft" if side else "SetSpeech", self.text(what, value))]
        if member.get("ghost") and member["anim"]:
            calls.append(call(member["anim"], "BeginFaceAnimation", asset("Animations/Ghost/GhostWail")))
        else:
            if anim and member["anim"]:
                calls.append(call(member["anim"], "BeginAnimation", clip(anim)))
            if face and member["anim"]:
                calls.append(call(member["anim"], "BeginFaceAnimation", clip(face)))
        if self.last_speaker and self.last_speaker != who:
            calls += self._rest(self.last_speaker)
        self.last_speaker = who
        return step("%s: %s" % (who, what), reading_time(value) if delay is None else delay, *calls)

    def _rest(self, who):
        """The calls that end a speaker's talking: the idle clip, and a ghost's face at rest."""
        member = self.cast[who]
        if not member["anim"]:
            return []
        calls = [self.idle(who)]
        if member.get("ghost"):
            calls.append(call(member["anim"], "BeginFaceAnimation", asset("Animations/Ghost/GhostBlink")))
        return calls

    def narrate(self, what, value, delay=None):
        return step("narration: " + what, reading_time(value) if delay is None else delay,
                    call("level", "SetSpeechText", self.text(what, value)))

    def quiet(self, delay=0.0, *calls):
        """Hides the bubble (and the last speaker goes idle)."""
        extra = self._rest(self.last_speaker) if self.last_speaker else []
        self.last_speaker = None
        return step("the bubble closes", delay, call("level", "SetSpeechTextActive", False), *extra, *calls)

    # ---------------------------------------------------------------- verbs

    def act(self, description, delay, *calls):
        return step(description, delay, *calls)

    def _animator(self, who):
        anim = self.cast[who]["anim"]
        if anim is None:
            raise ValueError("%s has no clip slots in this level (a game's own graph): give it no clips" % who)
        return anim

    def anim(self, who, name):
        return call(self._animator(who), "BeginAnimation", clip(name))

    def face(self, who, name):
        return call(self._animator(who), "BeginFaceAnimation", clip(name))

    def idle(self, who):
        if who in self.sitters:
            # Straight into the seat: a blend from the model's standing pose would stand it up through the chair.
            return call(self._animator(who), "BeginAnimationDirect", clip("Sit"))
        if who in self.seated:
            # Sat down on the way: its idle clip would stand it up in the chair.
            return self.anim(who, "Sit")
        return call(self._animator(who), "BeginIdle")

    def walk(self, who, marker):
        self.seated.discard(who)
        return [call(self.cast[who]["move"], "MoveAndLookDirection", ref(marker)), self.anim(who, "Walk")]

    def look(self, who, target):
        return call(self.cast[who]["move"], "LookAt", ref(target))

    def place(self, who, marker):
        return call(self.cast[who]["move"], "MoveAndRotateDirectly", ref(marker))

    def shot(self, marker, light=None, near=None, move=False):
        calls = [call("level", "MoveCameraTransformByDuration" if move else "SetCameraTransform", ref(marker))]
        if light:
            calls.append(call("level", "LightSetting", asset("Data/Lights/" + light)))
        if near is not None:
            calls.append(call("level", "SetCameraNearPlane", near))
        return calls

    # ---------------------------------------------------------------- the world

    def add(self, *nodes):
        self.world.extend(nodes)

    def character(self, key, position, yaw, name=None, idle="Idle", node_id=None):
        """A kit character of the story (the main character wears its skins)."""
        i = node_id or key.lower()
        n = character(key, name, position, yaw, idle, ids={"node": i, "character": i + "Say", "animation": i + "Anim",
                                                               "movement": i + "Move"}, skinned=(key == self.main))
        self.world.append(n)
        self.cast.add(key, i, i + "Say", i + "Anim", i + "Move")
        return n

    def sitting(self, key, chair_position, chair_yaw):
        """A kit chair and a kit character sitting on it from the level's start (and talking seated)."""
        self.add(prop_chair("%s's Chair" % key, list(chair_position), yaw=chair_yaw))
        position, yaw = dressing.seat(chair_position, chair_yaw, key)
        n = self.character(key, position, yaw, idle="Sit")
        self.sitters.add(key)
        return n

    def chair(self, name, node_id, chair_position, chair_yaw, key, front=0.4, low=0.25):
        """An empty kit chair for `key` to sit down on later: the chair and its markers: the seat, the
        spot `front` metres before it where the character stands (its back to the chair) to sit down,
        the spot `low` metres before it at the seat's height where it sinks into the sitting pose (the
        thighs still clear of the cushion), and a point ahead that it faces."""
        self.add(prop_chair(name, list(chair_position), yaw=chair_yaw))
        position, yaw = dressing.seat(chair_position, chair_yaw, key)
        a = math.radians(yaw)
        ahead = [math.sin(a), 0, math.cos(a)]
        at = lambda d, y: [round(position[0] + ahead[0] * d, 4), y, round(position[2] + ahead[2] * d, 4)]
        self.marker(name + " Seat", node_id + "Seat", position, rotation=[0, yaw, 0])
        self.marker(name + " Front", node_id + "Front", at(front, 0), rotation=[0, yaw, 0])
        self.marker(name + " Front Low", node_id + "Low", at(low, position[1]), rotation=[0, yaw, 0])
        self.marker(name + " Ahead", node_id + "Ahead", at(2, 1.2))

    def sit_down(self, who, chair_id):
        """The steps that sit a character standing at a chair's front spot (chair) down on it: it turns
        its back to the chair, sinks into the sitting pose at the seat's height, and moves back onto
        the seat (so its legs pass over the cushion, not through it)."""
        move = self.cast[who]["move"]
        self.seated.add(who)
        return [
            self.act("%s turns her back to the chair" % who, 0.5, self.look(who, chair_id + "Ahead")),
            self.act("%s sits down" % who, 0.3, call(move, "MoveSlow", ref(chair_id + "Low")), self.anim(who, "Sit")),
            self.act("%s settles on the seat" % who, 0.6, call(move, "MoveSlow", ref(chair_id + "Seat"))),
        ]

    def use(self, setup, recast=None, drop=(), offset=None, place=None, share=()):
        """Puts a gallery set-up's world and game into the level and returns the (copied) set-up, whose
        play, won and lost steps the level's stages take. Characters of the set-up join the cast (their
        verbs get ids); recast maps kit keys to others ({"Amber": "Alice"}); the main character wears
        its skins; top-level world nodes named in drop are left out. With offset, the set-up's world and
        game move together under one node at that position (a room of its own beside the story's). Ids
        of the set-up already used in the level are renamed, except those in share (the set-up's steps
        then act on the level's own object of that id)."""
        s = setup.copy()
        s.world = [n for n in s.world if n.get("name") not in drop]
        taken = dressing.ids_in([self.world, self.games], set()) - set(share)
        clash = dressing.ids_in([s.world, s.game], set()) & taken
        if clash:
            tag = s.game_class[0].lower() + s.game_class[1:].replace("Game", "")
            renames = {i: tag + i[0].upper() + i[1:] for i in clash if i != "level"}
            for part_ in (s.world, s.game, s.play, s.won, s.lost):
                dressing.rename_ids(part_, renames)
        recast = recast or {}
        for n in dressing.characters(s.world):
            key = dressing.character_key(n)
            new_key = recast.get(key, key)
            if new_key == self.main or new_key != key:
                dressing.recast(n, new_key, skinned=(new_key == self.main and self.main not in self.cast))
            self._join(n, new_key)
        s.game_id = s.game["components"][0]["id"]
        if offset is not None:
            self.world.append(node(place or s.game_class + " Room", list(offset), children=s.world + [s.game]))
        else:
            self.world.extend(s.world)
            self.games.append(s.game)
        return s

    def rekey(self, setup, lines):
        """Gives a set-up's own text keys (in its steps and its game's fields) this level's keys and
        words: lines maps an old key to (what, words)."""
        def swap(value):
            if isinstance(value, dict):
                for k, v in value.items():
                    if isinstance(v, str) and v in lines:
                        value[k] = self.text(*lines[v])
                    else:
                        swap(v)
            elif isinstance(value, list):
                for v in value:
                    swap(v)
        swap([setup.play, setup.won, setup.lost, setup.game])

    def _join(self, n, key):
        """Gives a character node's verbs ids and adds it to the cast (the first of a key wins the name)."""
        base = n.get("id") or key.lower()
        n["id"] = base
        found = {}
        for c in n["components"]:
            role = {"Character": "say", "Ghost": "say", "CharacterAnimationController": "anim", "CharacterMovement": "move"}.get(c["type"])
            if role:
                c.setdefault("id", base + {"say": "Say", "anim": "Anim", "move": "Move"}[role])
                found[role] = c["id"]
        name = key if key not in self.cast else base
        graphs = [c["fields"]["Graph"]["$asset"] for c in n["children"][0].get("components", []) if c["type"] == "ClipAnimator"]
        self.cast.add(name, base, found.get("say"), found.get("anim"), found.get("move"),
                      clips=all(g in ("Animators/Character", "Animators/Ghost") for g in graphs),
                      ghost=bool(graphs) and all(g == "Animators/Ghost" for g in graphs))

    def school_ghost(self, position, yaw=180, node_id="schoolGhost", active=True):
        """The school's ghost (a `Ghost`): the body of the form the story chose shows (the ex-teacher's
        bun and glasses, or Zorvanne Tillowby's hat). One characterName, whatever the form."""
        g = ghost("School Ghost", position, yaw, ids={"node": node_id, "animation": node_id + "Anim", "movement": node_id + "Move"}, active=active)
        g["components"][0] = {"type": "Ghost", "id": node_id + "Say", "fields": {
            "characterName": "The ghost", "CharacterData": asset("Data/Characters/Ghost"),
            "exTeacher": ref(node_id + "ExTeacher"), "zorvanneTillowby": ref(node_id + "Zorvanne")}}
        body = g["children"][0]["children"][0]
        wisp = "#D8F0FFB0"
        body["children"] += [
            node("Ex-Teacher", id=node_id + "ExTeacher", children=[
                part("Bun", "Sphere", wisp, [0, 0.42, -0.05], [0.2, 0.18, 0.2], Transparent=True, EmissionColor="#22384E"),
                part("Glasses L", "Cylinder", "#1C2440", [-0.11, 0.1, 0.31], [0.13, 0.005, 0.13], [90, 0, 0], Unlit=True),
                part("Glasses R", "Cylinder", "#1C2440", [0.11, 0.1, 0.31], [0.13, 0.005, 0.13], [90, 0, 0], Unlit=True),
            ]),
            node("Zorvanne Tillowby", id=node_id + "Zorvanne", children=[
                part("Brim", "Cylinder", "#1C1A24", [0, 0.36, 0], [0.7, 0.01, 0.7]),
                part("Crown", "Cylinder", "#1C1A24", [0, 0.48, 0], [0.34, 0.12, 0.34]),
            ]),
        ]
        self.world.append(g)
        self.cast.add("SchoolGhost", node_id, node_id + "Say", node_id + "Anim", node_id + "Move", ghost=True)
        return g

    def ghosts(self):
        """The ids of every `Ghost` of the level (a choice of its form goes to each)."""
        return [c["id"] for _, c in dressing.components(self.world + self.games, "Ghost")]

    def marker(self, name, node_id, position, target=None, rotation=None):
        if target is not None:
            rotation = look_angles(position, target)
        self.world.append(node(name, list(position), list(rotation or [0, 0, 0]), id=node_id))

    # ---------------------------------------------------------------- stages

    def _stage_id(self):
        sid = self.next_stage_id
        self.next_stage_id += 1
        return sid

    def _then(self, then):
        if then is None:
            # The game ends the level itself (the EMF readings complete it a second after the game).
            return []
        if then == COMPLETE:
            return [step("the level is won", 0, call("level", "SetSpeechTextActive", False), call("level", "LevelComplete"))]
        if then == FAIL:
            return [step("the level is lost", 0, call("level", "SetSpeechTextActive", False), call("level", "LevelFail"))]
        return [step("on to the next stage", 0, call(then, "Play"))]

    def branch(self, branch_id, name, steps, then, final=False):
        """A plain continuation: its steps, then the next stage, the win or the failure."""
        self.last_speaker = None
        fields = {"EventDelayPairs": list(steps) + self._then(then)}
        if not fields["EventDelayPairs"]:
            fields["EventDelayPairs"] = [step("the game ends the level", 0)]
        if final:
            fields["isFinalStage"] = True
        self.stages.append((node(name, components=[{"type": "SequenceSystemBase", "id": branch_id, "fields": fields}]), False))
        return branch_id

    def choice(self, stage_id, name, steps, record, first, second, dotted=True):
        """A choice stage; first and second are (branch name, steps, then) of the two options."""
        sid = self._stage_id()
        self.last_speaker = None
        path = "Data/Choices/E%dL%d%s" % (self.episode, self.number, record.name)
        CHOICES[path] = record.document(self)
        fields = {"stageId": sid, "EventDelayPairs": list(steps) + [step("the choice", 0, call(stage_id, "BeginOption"))],
                  "Option": asset(path), "Option1Sequence": ref(stage_id + "A"), "Option2Sequence": ref(stage_id + "B")}
        self.stages.append((node(name, components=[{"type": "OptionSequence", "id": stage_id, "fields": fields}]), dotted))
        self.branch(stage_id + "A", first[0], first[1], first[2], final=len(first) > 3 and first[3])
        self.branch(stage_id + "B", second[0], second[1], second[2], final=len(second) > 3 and second[3])
        return stage_id

    def game(self, stage_id, name, game_ref, steps, won, lost, dotted=True):
        """A mini-game stage; won and lost are (branch name, steps, then[, final])."""
        sid = self._stage_id()
        self.last_speaker = None
        fields = {"stageId": sid, "EventDelayPairs": list(steps) + [
            step("the game begins", 0, call("level", "SetSpeechTextActive", False), call(stage_id, "BeginGame"))],
                  "MiniGameBase": ref(game_ref), "GameSuccessSequence": ref(stage_id + "Won"), "GameFailSequence": ref(stage_id + "Lost")}
        self.stages.append((node(name, components=[{"type": "MiniGameSequence", "id": stage_id, "fields": fields}]), dotted))
        self.branch(stage_id + "Won", won[0], won[1], won[2], final=len(won) > 3 and won[3])
        self.branch(stage_id + "Lost", lost[0], lost[1], lost[2])
        return stage_id

    # ---------------------------------------------------------------- output

    def document(self):
        # A line whose speaker the camera in use does not show cuts to the speaker.
        self.world += framing.frame_speakers(self, [n for n, _ in self.stages])
        seen, twice = set(), set()

        def count(value):
            if isinstance(value, dict):
                if isinstance(value.get("id"), str):
                    (twice if value["id"] in seen else seen).add(value["id"])
                for v in value.values():
                    count(v)
            elif isinstance(value, list):
                for v in value:
                    count(v)

        count([self.world, self.games, [n for n, _ in self.stages]])
        # Buttons at the foot of a game's screen clear the bottom banner's strip.
        dressing.clear_banner(self.world + self.games)
        # The games' fixed screen words (banners, labels) move to the text table under this level's keys.
        used = set()
        dressing.move_words_to_table(self.world + self.games, lambda words: self.text(
            "ui_" + dressing.slug(self.screen_words.get(words, words), used), self.screen_words.get(words, words)))
        if self.final:
            # The closing stage of the episode: every branch that wins the level.
            for n, _ in self.stages:
                c = n["components"][0]
                if c["type"] == "SequenceSystemBase" and any(x["method"] == "LevelComplete" for x in c["fields"]["EventDelayPairs"][-1]["engineEvent"]):
                    c["fields"]["isFinalStage"] = True
        if twice:
            raise ValueError("E%d L%d: ids used twice: %s" % (self.episode, self.number, ", ".join(sorted(twice))))
        dotted = [n["components"][0]["id"] for n, d in self.stages if d]
        first = dotted[0]
        root = node("E%d L%d %s" % (self.episode, self.number, self.name), components=[{
            "type": "LevelControllerBase", "id": "level",
            "fields": {"SequenceSystemBases": [ref(i) for i in dotted], "firstLevel": ref(first), "levelId": self.number,
                       "stageName": self.name},
        }], children=self.world + self.games + [n for n, _ in self.stages])
        return {"nodes": [root]}

    def record_entry(self):
        entry = {"templateName": self.template, "id": self.number, "levelName": self.name}
        if self.market_disabled:
            entry["isMarketDisabled"] = True
        return entry


class Choice:
    """A two-way choice record: labels, which option is right, and the rewarded option's name."""

    def __init__(self, name, first, second, right=(True, False), rewarded=None, rv_name=None):
        self.name = name
        self.first, self.second = first, second  # (what, label)
        self.right = right
        self.rewarded = rewarded  # None, 1 or 2
        self.rv_name = rv_name or name

    def document(self, level):
        def option(index, pair, right):
            what, label = pair
            o = {"Description": ("right" if right else "wrong") + " answer" + (", unlocked by a rewarded ad" if self.rewarded == index else ""),
                 "Text": level.text("choice_" + what, label), "ChocieType": "Correct" if right else "Wrong"}
            if self.rewarded == index:
                o["IsRv"] = True
            return o

        return {"type": "OptionData", "fields": {"RvName": self.rv_name, "Option1": option(1, self.first, self.right[0]),
                                                  "Option2": option(2, self.second, self.right[1])}}


def look_angles(frm, to):
    import math
    dx, dy, dz = (to[i] - frm[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 3), round(yaw, 3), 0]


def text_table(path, owned_prefixes):
    """The text table with the registered lines merged in: keys of other owners stay as they are, in
    their order; every key with one of owned_prefixes is replaced by this run's lines."""
    with open(path, encoding="utf-8") as f:
        table = json.loads(re.sub(r"^\s*//.*$", "", f.read(), flags=re.M))
    kept = [t for t in table["Texts"] if not t["Key"].startswith(owned_prefixes)]
    ours = [{"Key": k, "Value": v} for k, v in TEXTS.items()]
    lines = ["{", '  "Texts": [']
    rows = kept + ours
    for n, t in enumerate(rows):
        row = '{ "Key": %s, "Value": %s }' % (json.dumps(t["Key"], ensure_ascii=False), json.dumps(t["Value"], ensure_ascii=False))
        lines.append("    " + row + ("," if n < len(rows) - 1 else ""))
    lines += ["  ]", "}", ""]
    return Text("Texts/TextTable.json", "\n".join(lines))
