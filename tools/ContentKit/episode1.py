"""Episode 1, The Hollow House (Alice). Alice comes to live with Aunt Cleo's family in the house the
town calls empty; the first night teaches her the family trade (the porch, the cellar, the parlour).
Then school: the ghost of Tillowby Hall haunts it. Alice names it, tracks it and drives it out of a
teacher.

The lines of levels 1 and 2 keep the keys and words the tests' own short episodes show (those
levels began as the game's first test levels): change them together with the tests.
"""
import dressing
import make_kit as kit
from make_kit import asset, call, clip, node, ref, step
from story import COMPLETE, FAIL, Choice, Level

MAIN = "Alice"


def porch(setups):
    """L1 The Porch: knock (and pick the lock) or kick the door in."""
    lv = Level(1, 1, "The Porch", "Porch", MAIN)
    pick = lv.use(setups["LockpickGame"])
    # The door kick shares the porch and its door: the kicker, dust and thud come over, the kick's own
    # room and door do not; the kick bursts the porch's door open fast.
    kick = lv.use(setups["DoorCrashGame"], drop=("Floor", "Back Wall", "Left Wall", "Right Wall", "Lamp", "Door", "Door Open"))
    for s_ in kick.won:
        calls = []
        for c in s_["engineEvent"]:
            if c["target"].get("$ref", "").endswith("oorSwing"):
                calls += [call("door", "SetDuration", 0.35), call("door", "Open")]
            else:
                calls.append(c)
        s_["engineEvent"] = calls
    lv.character("Bram", [0.75, 0, 1.15], 250)
    lv.marker("Cam Steps", "camSteps", [0.0, 1.6, -1.1], target=[0.1, 1.2, 1.6])
    lv.marker("Cam Faces", "camFaces", [1.0, 1.55, -0.7], target=[0.05, 1.35, 1.3])
    lv.marker("Alice Door", "aliceDoor", [0.15, 0, 1.75], rotation=[0, 0, 0])

    lv.choice("porchStage", "Stage The Porch", [
        lv.act("the porch at night", 0.8, *lv.shot("camPorch", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bram"),
               lv.look("Alice", "bram"), lv.look("Bram", "kicker")),
        lv.narrate("intro", "Someone left the porch lamp burning. Nobody has lived here for years."),
        lv.say("Bram", "bram_home", "Welcome to the Hollow House, cousin. Mum's been expecting you."),
        lv.say("Alice", "alice_empty", "Everyone in town says it's empty."),
        lv.say("Bram", "bram_empty", "Everyone in town says a lot of things. Go on, it's your house now too."),
        lv.act("Alice tries the door", 1.2, *lv.walk("Alice", "aliceDoor"), call("level", "SetSpeechTextActive", False)),
        lv.say("Alice", "locked", "Locked. Of course it is.", anim="Point"),
        lv.act("closer", 0.6, *lv.shot("camFaces", move=True)),
        lv.narrate("stir", "Something moves behind the door..."),
        lv.say("Bram", "bram_how", "Mum never locks it. Unless something's loose in there."),
    ], Choice("Door", ("knock", "Knock and wait"), ("kick", "Kick the door in")),
        ("Stage The Porch Knock", [
            lv.act("Alice knocks", 1.0, *lv.shot("camSteps"), lv.anim("Alice", "Point")),
            lv.say("Alice", "knock_nobody", "Nobody's answering. But something's listening."),
            lv.say("Bram", "bram_pins", "You've got hairpins, right? Mum says you've got the knack."),
        ], "pickStage"),
        ("Stage The Porch Kick", [
            lv.act("Alice squares up", 0.8, *lv.shot("camSteps"), lv.anim("Alice", "FightIdle")),
            lv.say("Alice", "lock_failed", "The lock won't give. Not tonight."),
            lv.say("Bram", "bram_kick", "Mum is going to love this."),
        ], "kickStage"))

    lv.game("pickStage", "Stage Pick The Lock", pick.game_id, [
        *pick.play,
        lv.say("Alice", "pick_ready", "Hold the lamp still. Pins first, then a gentle twist."),
    ], ("Stage Pick The Lock Won", [
        *pick.won,
        lv.narrate("open", "The door swings open on its own."),
        lv.say("Bram", "bram_after_you", "After you. Really. I insist."),
        lv.say("Alice", "alice_in", "Hello? Aunt Cleo? It's Alice!", anim="Wave"),
    ], COMPLETE),
        ("Stage Pick The Lock Lost", [*pick.lost, lv.narrate("pick_lost", "The pick slips. The door stays shut.")], FAIL))

    lv.game("kickStage", "Stage Kick The Door", kick.game_id, [
        *kick.play,
        lv.say("Alice", "kick_ready", "On three. One... two..."),
    ], ("Stage Kick The Door Won", [
        *kick.won,
        lv.narrate("wrong", "Whatever it was, it's gone now."),
        lv.say("Bram", "bram_door", "Great. Now the house has a ghost AND a draught."),
    ], COMPLETE),
        ("Stage Kick The Door Lost", [*kick.lost, lv.narrate("kick_lost", "The door holds.")], FAIL), dotted=False)
    return lv


def cellar(setups):
    """L2 The Cellar: Uncle Bill's ghost vacuum and three wisps."""
    lv = Level(1, 2, "The Cellar", "Cellar", MAIN)
    vac = lv.use(setups["GhostThrowGame"])
    lv.character("Alice", [-0.5, 0, 0.9], 20)
    lv.character("Bill", [0.75, 0, 1.25], 230)
    lv.character("Bram", [-1.35, 0, 1.15], 120)
    lv.marker("Cam Stairs", "camStairs", [0.1, 1.75, -2.5], target=[0, 1.2, 1.0])
    lv.marker("Cam Bill", "camBill", [-0.35, 1.65, -1.1], target=[0.7, 1.4, 1.25])
    lv.game("cellarStage", "Stage The Cellar", vac.game_id, [
        lv.act("down the stairs", 0.6, *lv.shot("camStairs", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bill"), lv.idle("Bram"),
               lv.look("Alice", "bill"), lv.look("Bram", "bill")),
        lv.narrate("intro", "The cellar stairs groan under every step."),
        lv.say("Bill", "bill_hello", "Alice! You made it. Mind the third step, it bites.", anim="Wave"),
        lv.say("Alice", "alice_what", "Uncle Bill? What is all this?"),
        lv.act("closer on Bill", 0.4, *lv.shot("camBill", move=True)),
        lv.say("Bill", "bill_wisps", "Wisps. Little ones. Harmless, mostly, but they chew the wiring."),
        lv.say("Bram", "bram_hoover", "Dad's ghost vacuum. Don't call it a Hoover, he gets upset."),
        lv.say("Bill", "bill_take", "Here, you hold it. Keep your finger down and let the suction do the work."),
        lv.narrate("ghost", "There! In the corner, behind the barrel!"),
        lv.narrate("lost", "It slipped through the wall."),
        lv.say("Bill", "bill_back", "They always come back. Hold steady..."),
        lv.quiet(),
        *vac.play,
    ], ("Stage The Cellar Won", [
        *vac.won,
        lv.act("back on the family", 0.5, *lv.shot("camStairs", move=True)),
        lv.say("Alice", "won", "Caught you. The house is quiet at last.", anim="Celebrate"),
        lv.say("Bill", "bill_three", "Three in one go! Your aunt's going to want a word with you."),
        lv.say("Bram", "bram_upstairs", "She means that nicely. Probably. She's upstairs."),
    ], COMPLETE),
        ("Stage The Cellar Lost", [*vac.lost], FAIL))
    return lv


PARLOUR_LINES = {
    # the kit's parlour keys, as episode 1's third level
    "e2_l1_alice_hello": ("alice_hello", "Aunt Cleo? We came as soon as we heard."),
    "e2_l1_bram_window": ("bram_window", "Alice... the window. Look at the window."),
    "e2_l1_alice_ghost": ("alice_ghost", "That's not a reflection!"),
    "e2_l1_cleo_lodger": ("cleo_lodger", "Oh, hush. He's only the lodger. He pays in silence."),
    "e2_l1_bram_welcome": ("bram_welcome", "Right. Hello, Mister Lodger. Lovely to meet you."),
}


def parlour(setups):
    """L3 The Parlour: Aunt Cleo shows the Lodger; keep the family's secret; pack the kit for school."""
    lv = Level(1, 3, "The Parlour", "Parlour", MAIN)
    level = kit.parlour()["nodes"][0]
    stages = {c["components"][0]["id"]: c for c in level["children"] if c.get("components")}
    room = level["children"][0]
    # The kit's lines become this level's keys.
    for s_ in stages.values():
        for st in s_["components"][0]["fields"]["EventDelayPairs"]:
            for c in st["engineEvent"]:
                if isinstance(c.get("arg"), str) and c["arg"] in PARLOUR_LINES:
                    what, words = PARLOUR_LINES[c["arg"]]
                    c["arg"] = lv.text(what, words)
    lv.add(room)
    for n in dressing.characters([room]):
        lv._join(n, dressing.character_key(n))
    pack = lv.use(setups["FindObjectGame"], offset=[14, 0, 0], place="Kitchen")
    intro = stages["s1"]["components"][0]["fields"]["EventDelayPairs"][:-1]
    cheer = stages["s2"]["components"][0]["fields"]["EventDelayPairs"][:-1]
    lv.choice("lodgerStage", "Stage The Lodger", [
        *intro,
        lv.say("Cleo", "cleo_trade", "This family hunts what the town pretends isn't there. The house hides us. So does silence."),
        lv.say("Alice", "alice_buzz", "My phone... it's Kim, from my new class. She wants to know what the Hollow House is like inside."),
        lv.say("Cleo", "cleo_rule", "At school, you're an ordinary girl in an ordinary house. That's the one rule."),
    ], Choice("Secret", ("secret", "Keep the family secret"), ("tell", "Tell Kim about the lodger")),
        ("Stage The Lodger Secret", [
            lv.act("Alice types", 0.3, call("level", "SetCameraTransform", ref("camClose"))),
            lv.say("Alice", "alice_boring", "\"Big, old, dusty. Totally boring.\" Sent."),
            *cheer,
            lv.say("Cleo", "cleo_school", "Good girl. Now help me pack the kit. Tomorrow you start school, and the school has a problem."),
        ], "packStage"),
        ("Stage The Lodger Told", [
            lv.act("Alice types", 0.3, call("level", "SetCameraTransform", ref("camClose"))),
            lv.say("Alice", "alice_told", "\"Kim, you won't believe it. There's a ghost in our parlour!\" Sent."),
            lv.narrate("told_spread", "Within a minute, half the school has seen the message."),
            lv.say("Cleo", "cleo_told", "Alice. The one rule. Now every crank in town will be at our door."),
        ], FAIL))
    lv.game("packStage", "Stage Pack The Kit", pack.game_id, [
        *pack.play,
        lv.say("Cleo", "cleo_kit", "The flashlight, the EMF meter and the salt. Not my knitting, and not my tea."),
    ], ("Stage Pack The Kit Won", [
        *pack.won,
        lv.say("Cleo", "cleo_packed", "Packed like a professional. Bed, now. School tomorrow."),
        lv.say("Alice", "alice_first_day", "A haunted school. What a first day."),
    ], COMPLETE),
        ("Stage Pack The Kit Lost", [*pack.lost], FAIL))
    return lv


def chem_lab(setups):
    """L7 The Chem Lab: Aunt Cleo's reveal tonic, brewed in the school lab; a wrong pour fails."""
    lv = Level(1, 7, "The Chem Lab", "ChemLab", MAIN)
    brew = lv.use(setups["MakePotionGame"], recast={"Cleo": "Bram"})
    lv.character("Alice", [-1.0, 0, 1.0], 110)
    lv.marker("Cam Lab", "camLab", [-0.2, 1.7, -1.6], target=[0.1, 1.2, 1.2])
    lv.game("brewStage", "Stage The Tonic", brew.game_id, [
        lv.act("after school, the lab", 0.6, *lv.shot("camLab", "KitchenWarm"), lv.idle("Alice"), lv.idle("Bram"), lv.look("Alice", "cleo")),
        lv.narrate("intro", "After the last bell, the chemistry lab smells of burnt sugar and something older."),
        lv.say("Bram", "bram_recipe", "Mum's recipe. A reveal tonic: paint it on a doorframe and the ghost's trail lights up."),
        lv.say("Alice", "alice_list", "Read me the list. Slowly. I'm not blowing up the school on my first week."),
        lv.say("Bram", "bram_careful", "Only what's on the list. One wrong pour and the whole lot goes up."),
        lv.quiet(),
        *brew.play,
    ], ("Stage The Tonic Won", [
        *brew.won,
        lv.act("the tonic glows", 0.4, *lv.shot("camLab", move=True)),
        lv.say("Alice", "alice_glows", "It's glowing. Is it meant to glow?", anim="Celebrate"),
        lv.say("Bram", "bram_glows", "Glowing is good. Smoking is bad. We're fine. We're fine!"),
    ], COMPLETE),
        ("Stage The Tonic Lost", [
            *brew.lost,
            lv.say("Bram", "bram_boom", "That was not on the list! Out, out, before the alarm goes!"),
        ], FAIL))
    return lv


def gym(setups):
    """L8 The Gym: a shot for Dave, and the truth about the flashlight (told for an ad, or laughed off)."""
    lv = Level(1, 8, "The Gym", "Gym", MAIN)
    ball = lv.use(setups["Basketball"])
    lv.marker("Cam Court", "camCourt", [3.6, 1.9, -2.6], target=[0.6, 1.4, 1.2])
    lv.game("shotStage", "Stage The Shot", ball.game_id, [
        lv.act("the gym", 0.6, *lv.shot("camCourt", "GymLights"), lv.idle("Dave"), lv.look("Dave", "alice")),
        lv.say("Dave", "dave_hey", "Hey, new girl. Alice, right? You're in my chemistry class.", anim="Wave"),
        lv.say("Alice", "alice_hey", "Dave. Hi. Yes. That's me. Alice."),
        lv.say("Dave", "dave_shot", "Scoreboard says twenty-four seconds. Make a basket and I'll buy you a smoothie."),
        lv.quiet(),
        *ball.play,
    ], ("Stage The Shot Won", [
        *ball.won,
    ], "truthStage"),
        ("Stage The Shot Lost", [*ball.lost, lv.say("Dave", "dave_miss", "Air ball! Don't worry, I've missed worse.")], FAIL))
    lv.choice("truthStage", "Stage The Truth", [
        lv.act("after the shot", 0.5, *lv.shot("camCourt"), lv.look("Dave", "alice")),
        lv.say("Dave", "dave_saw", "So... I saw you at school last night. With a flashlight. In the corridor."),
        lv.say("Alice", "alice_caught", "You... did?"),
        lv.say("Dave", "dave_ask", "Either you're a cat burglar or there's something weird going on. Which is it?"),
    ], Choice("Truth", ("truth", "Tell Dave the truth"), ("laugh", "Laugh it off"), right=(True, True), rewarded=1, rv_name="Truth"),
        ("Stage The Truth Told", [
            lv.say("Alice", "alice_truth", "There's a ghost in this school, Dave. And my family catches ghosts."),
            lv.say("Dave", "dave_truth", "That's either the coolest or the scariest thing I've ever heard. I'm in.", anim="Celebrate"),
        ], COMPLETE),
        ("Stage The Truth Laughed", [
            lv.say("Alice", "alice_laugh", "Me? I was looking for my earring. Very boring earring. Goodnight!"),
            lv.say("Dave", "dave_laugh", "Right. The earring. See you tomorrow, cat burglar."),
        ], COMPLETE))
    return lv


def camera_room(setups):
    """L9 The Camera Room: Bram's night cameras; the ghost is on one of them (its form as chosen)."""
    lv = Level(1, 9, "The Camera Room", "CameraRoom", MAIN)
    cams = lv.use(setups["FindGhostInCamera"])
    lv.character("Alice", [-0.9, 0, 0.7], 150)
    lv.character("Bram", [0.95, 0, 0.6], 210)
    lv.marker("Cam Room", "camRoom", [0.1, 1.7, -1.9], target=[0, 1.2, 1.0])
    lv.game("monitorStage", "Stage The Monitors", cams.game_id, [
        lv.act("the camera room", 0.6, *lv.shot("camRoom", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bram"),
               lv.look("Alice", "bram"), lv.look("Bram", "alice")),
        lv.say("Bram", "bram_cams", "Four cameras, all night, every corridor. If it walked, we've got it."),
        lv.say("Alice", "alice_cams", "Which one saw it?"),
        lv.say("Bram", "bram_which", "That's your job. Find the camera, then find the moment it shows up."),
        lv.quiet(),
        *cams.play,
    ], ("Stage The Monitors Won", [
        *cams.won,
        lv.act("back in the room", 0.4, *lv.shot("camRoom", move=True)),
        lv.say("Alice", "alice_found", "There. Outside the staff room. It went in and never came out.", anim="Point"),
        lv.say("Bram", "bram_staff", "The staff room. So it's hiding in one of the teachers."),
    ], COMPLETE),
        ("Stage The Monitors Lost", [*cams.lost, lv.say("Bram", "bram_cold", "Wrong camera. Now the footage has looped over it.")], FAIL))
    return lv


def levels(setups):
    return [porch(setups), cellar(setups), parlour(setups), chem_lab(setups), gym(setups), camera_room(setups)]
