"""Episode 1, The Hollow House (Alice). Alice comes to live with Aunt Cleo's family in the house the
town calls empty; the first night teaches her the family trade (the porch, the cellar, the parlour).
Then school: the ghost of Tillowby Hall haunts it. Alice names it, tracks it and drives it out of a
teacher.

The lines of levels 1 and 2 keep the keys and words the tests' own short episodes show (those
levels began as the game's first test levels): change them together with the tests.
"""
from . import dressing
from .nodes import call, ref
from .parlour import parlour as parlour_template
from .story import COMPLETE, FAIL, Choice, Level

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
    lv.left_speakers = {"Alice"}  # every porch shot has Alice on the left and Bram on the right
    lv.marker("Cam Steps", "camSteps", [0.0, 1.6, -1.1], target=[0.1, 1.2, 1.6])
    lv.marker("Cam Faces", "camFaces", [1.0, 1.55, -0.7], target=[0.05, 1.35, 1.3])
    # At the door Alice faces it, an arm's length from Bram; she kicks from a step further back.
    lv.marker("Alice Door", "aliceDoor", [-0.1, 0, 1.6], rotation=[0, 0, 0])
    lv.marker("Alice Kick", "aliceKick", [-0.2, 0, 1.3], rotation=[0, 0, 0])
    lv.marker("Door Front", "doorFront", [0, 1.0, 2.2])

    lv.choice("porchStage", "Stage The Porch", [
        lv.act("the porch at night", 0.8, *lv.shot("camPorch", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bram"),
               lv.look("Alice", "bram"), lv.look("Bram", "kicker")),
        lv.narrate("intro", "Someone left the porch lamp burning. Nobody has lived here for years."),
        lv.say("Bram", "bram_home", "Welcome to the Hollow House, cousin. Mum's been expecting you."),
        lv.say("Alice", "alice_empty", "Everyone in town says it's empty."),
        lv.say("Bram", "bram_empty", "Everyone in town says a lot of things. Go on, it's your house now too."),
        lv.act("Alice tries the door", 1.2, *lv.walk("Alice", "aliceDoor"), call("level", "SetSpeechTextActive", False)),
        lv.act("Alice faces the door", 0.3, lv.look("Alice", "doorFront")),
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
            lv.act("Alice steps back", 0.4, *lv.shot("camSteps"), *lv.walk("Alice", "aliceKick")),
            lv.act("Alice squares up", 0.8, lv.look("Alice", "doorFront"), lv.anim("Alice", "FightIdle")),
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
    # These are the house's own wisps: the school's ghost has not come into the story yet.
    for n, c in list(dressing.components(lv.world, "Ghost")):
        n["components"].remove(c)
        n["children"] = [ch for ch in n["children"] if ch.get("name") not in ("Ex-Teacher", "Zorvanne Tillowby")]
    lv.character("Alice", [-0.5, 0, 0.9], 20)
    # Bill stands clear of the wisps: none of them floats in him, in the story or through the vacuum.
    lv.character("Bill", [1.15, 0, 0.85], 230)
    lv.character("Bram", [-1.35, 0, 1.15], 120)
    lv.marker("Cam Stairs", "camStairs", [0.1, 1.75, -2.5], target=[0, 1.2, 1.0])
    lv.marker("Cam Bill", "camBill", [-0.1, 1.65, -1.3], target=[1.1, 1.4, 0.85])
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
    level = parlour_template()["nodes"][0]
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


def cafeteria(setups):
    """L4 The Cafeteria: the salt shakers fly; heads or tails for lunch; sit with Dave (for an ad) or with Kim."""
    lv = Level(1, 4, "The Cafeteria", "Cafeteria", MAIN)
    toss = lv.use(setups["TossACoinGame"])
    # Kim and Dave sit at lunch behind the two tables, facing the room; each table has a free chair
    # pulled out on its near side, across from them, where Alice sits down with the one she picks. The
    # tables stand a little higher and wider than the kit's, so the feet of someone sitting at one clear
    # its top and two sitters' legs pass between its legs.
    for name, x in (("Lunch Table", -1.1), ("Lunch Table 2", 1.2)):
        table = dressing.find(lv.world, name=name)
        table["position"], table["scale"] = [x, 0, 0.95], [1.2, 1.15, 1]
    lv.sitting("Kim", [-1.05, 0, 1.84], 180)
    lv.sitting("Dave", [1.1, 0, 1.84], 180)
    lv.chair("Chair By Kim", "kimChair", [-1.45, 0, -0.26], 0, "Alice")
    lv.chair("Chair By Dave", "daveChair", [1.55, 0, -0.26], 0, "Alice")
    lv.marker("Aisle Left", "aisleLeft", [-0.3, 0, 0.24])
    lv.marker("Aisle Right", "aisleRight", [0.3, 0, 0.24])
    lv.marker("Cam Hall", "camHall", [0.3, 1.75, -1.6], target=[0, 1.1, 1.7])
    # Each table from across the room, over its free chair: Alice going over and sitting down.
    lv.marker("Cam Kim's Table", "camKimTable", [0.6, 1.6, -2.2], target=[-1.1, 1.0, 0.27])
    lv.marker("Cam Dave's Table", "camDaveTable", [-0.6, 1.6, -2.2], target=[1.2, 1.0, 0.27])
    lv.game("tossStage", "Stage Heads Or Tails", toss.game_id, [
        lv.act("the cafeteria at lunch", 0.6, *lv.shot("camHall", "MiniGameNight"), lv.idle("Alice"), lv.idle("Kim"), lv.idle("Dave")),
        lv.narrate("intro", "First day at school. At lunch, every salt shaker in the cafeteria rises off the tables."),
        lv.say("Kim", "kim_shakers", "Did you see that?! The salt shakers! Flying! I'm posting it."),
        lv.say("Alice", "alice_draught", "Must be a draught. Old building."),
        lv.say("Kim", "kim_flip", "Whatever. Flip for it: heads, you tell me everything about the Hollow House."),
        lv.quiet(),
        *toss.play,
    ], ("Stage Heads Or Tails Won", [
        *toss.won,
        lv.act("back to the table", 0.4, *lv.shot("camHall", near=0.3)),
        lv.say("Alice", "alice_tails", "Tails! Sorry, Kim. My house stays boring."),
    ], "seatStage"),
        ("Stage Heads Or Tails Lost", [*toss.lost], FAIL))
    lv.choice("seatStage", "Stage Where To Sit", [
        lv.act("trays", 0.4, *lv.shot("camHall")),
        lv.say("Dave", "dave_seat", "New girl! There's a seat here, if you don't mind basketball talk."),
        lv.say("Kim", "kim_seat", "Or sit with me and tell me what's really going on with those shakers."),
    ], Choice("Dave", ("dave", "Sit with Dave"), ("kim", "Sit with Kim"), right=(True, True), rewarded=1, rv_name="Dave"),
        ("Stage Where To Sit Dave", [
            lv.act("Alice goes over to Dave's table", 1.2, *lv.shot("camDaveTable"), *lv.walk("Alice", "aisleRight")),
            lv.act("Alice steps in front of the free chair", 1.0, *lv.walk("Alice", "daveChairFront")),
            *lv.sit_down("Alice", "daveChair"),
            lv.say("Dave", "dave_lunch", "I'm Dave. You're the one who moved into the Hollow House? Brave."),
            lv.say("Alice", "alice_lunch", "Or stupid. Jury's still out."),
        ], COMPLETE),
        ("Stage Where To Sit Kim", [
            lv.act("Alice goes over to Kim's table", 1.2, *lv.shot("camKimTable"), *lv.walk("Alice", "aisleLeft")),
            lv.act("Alice steps in front of the free chair", 1.0, *lv.walk("Alice", "kimChairFront")),
            *lv.sit_down("Alice", "kimChair"),
            lv.say("Kim", "kim_lunch", "So. The Hollow House. Is it true it's haunted? You can tell me. I'm a vault."),
            lv.say("Alice", "alice_vault", "Kim, you posted the salt shakers before they landed."),
        ], COMPLETE))
    return lv


def library(setups):
    """L5 The Library: books float; the secret shelf, the yearbook, and the ghost's name is chosen."""
    lv = Level(1, 5, "The Library", "Library", MAIN)
    shelf = lv.use(setups["LibraryGame"])
    lv.rekey(shelf, {
        "mg_library_yearbook_1": ("yearbook_teacher", "Tillowby School, 1962. Ms Ada Marlow, chemistry. Left in a hurry, never came back."),
        "mg_library_yearbook_2": ("yearbook_founder", "Zorvanne Tillowby, founder. \"This school is my house, and always will be.\""),
    })
    lv.character("Alice", [-0.45, 0, 0.5], 180)
    lv.character("Bram", [0.5, 0, 0.45], 200)
    ghost = lv.school_ghost([0.9, 0.2, 1.3], 200, active=False)
    lv.marker("Cam Stacks", "camStacks", [0.1, 1.7, -1.8], target=[0, 1.3, 1.0])
    lv.game("shelfStage", "Stage The Secret Shelf", shelf.game_id, [
        lv.act("the library after dark", 0.6, *lv.shot("camStacks", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bram"),
               lv.look("Alice", "bram")),
        lv.narrate("intro", "The library after dark. Books slide out of the shelves and hang in the air."),
        lv.act("the ghost drifts through", 1.6, call("schoolGhost", "SetActive", True), call("schoolGhostMove", "LookAt", ref("alice"))),
        lv.say("Bram", "bram_books", "It's looking for something. Or showing us where to look."),
        lv.act("the ghost is gone", 0.4, call("schoolGhost", "SetActive", False)),
        lv.say("Alice", "alice_shelf", "Behind that shelf. There's a draught. Help me push."),
        lv.quiet(),
        *shelf.play,
    ], ("Stage The Secret Shelf Won", [
        *shelf.won,
        lv.say("Bram", "bram_yearbook", "A yearbook from the sixties... and the founder's diary. Two faces. Which one is our ghost?"),
    ], "nameStage"),
        ("Stage The Secret Shelf Lost", [*shelf.lost], FAIL))
    lv.choice("nameStage", "Stage Name The Ghost", [
        lv.act("the yearbook", 0.4, *lv.shot("camYearbook")),
        lv.say("Alice", "alice_name", "A ghost has a name, Aunt Cleo says. Name it and you can send it home."),
    ], Choice("Ghost", ("teacher", "The teacher who vanished"), ("founder", "Zorvanne Tillowby"), right=(True, True)),
        ("Stage Name The Teacher", [
            lv.act("the teacher's form", 0.2, *[call(g, "SetGhostType", 0) for g in lv.ghosts()]),
            lv.say("Alice", "alice_teacher", "Ms Marlow. She left in a hurry, and part of her never left at all."),
        ], COMPLETE),
        ("Stage Name The Founder", [
            lv.act("the founder's form", 0.2, *[call(g, "SetGhostType", 1) for g in lv.ghosts()]),
            lv.say("Alice", "alice_founder", "Zorvanne Tillowby. She built this school on her estate, and she still thinks it's hers."),
        ], COMPLETE))
    return lv


def corridor(setups):
    """L6 The Night Corridor: the ghost passes; its footprints show under the UV lamp."""
    lv = Level(1, 6, "The Night Corridor", "NightCorridor", MAIN)
    uv = lv.use(setups["UVLightGame"])
    lv.character("Alice", [-2.2, 0, -0.4], 90)
    # Far enough apart that Bram's hands, talking, keep off Alice's arm.
    lv.character("Bram", [-2.3, 0, 0.75], 100)
    lv.school_ghost([4.5, 0.1, 0.2], 270)
    lv.marker("Ghost Far", "ghostFar", [9.0, 0.1, 0.2], rotation=[0, 90, 0])
    lv.marker("Cam Hall", "camNight", [-3.6, 1.7, -1.2], target=[0.5, 1.2, 0.2])
    lv.game("uvStage", "Stage The Footprints", uv.game_id, [
        lv.act("the corridor at midnight", 0.8, *lv.shot("camNight", "MiniGameNight"), lv.idle("Alice"), lv.idle("Bram"),
               call("schoolGhost", "SetActive", True), call("schoolGhostMove", "MoveAndRotateDirectly", ref("schoolGhostStart"))),
        lv.narrate("intro", "Midnight in the school corridor. Something pale drifts past the lockers."),
        lv.act("the ghost glides away", 2.2, call("schoolGhostMove", "MoveSlow", ref("ghostFar"))),
        lv.say("Bram", "bram_gone", "It went through the far door. Where does it go every night?"),
        lv.say("Alice", "alice_uv", "Mum's... Aunt Cleo's UV lamp shows where ghosts have walked. Let's follow."),
        lv.act("the ghost is gone", 0.2, call("schoolGhost", "SetActive", False)),
        lv.quiet(),
        *uv.play,
    ], ("Stage The Footprints Won", [
        *uv.won,
        lv.act("back on the two", 0.4, *lv.shot("camNight", move=True)),
        lv.say("Bram", "bram_trail", "The trail stops at the staff room. Every night, the same door."),
    ], COMPLETE),
        ("Stage The Footprints Lost", [*uv.lost], FAIL))
    lv.marker("School Ghost Start", "schoolGhostStart", [4.5, 0.1, 0.2], rotation=[0, 90, 0])
    return lv


def staff_room(setups):
    """L10 The Staff Room: the thermometer finds the possessed teacher; the episode's closing level."""
    lv = Level(1, 10, "The Staff Room", "StaffRoom", MAIN)
    heat = lv.use(setups["BodyHeatGame"], recast={"Bram": "Hale", "Carl": "Crane", "Dave": "Pike"})
    names = {"Bram": "Mr Hale", "Carl": "Ms Crane", "Dave": "Coach Pike"}
    for rec in heat.game["components"][0]["fields"]["thermometerUIButtons"]:
        rec["characterName"] = names[rec["characterName"]]
    lv.screen_words.update(names)
    for n in dressing.walk([heat.game]):
        if n.get("name", "").startswith("Result ") and n["name"][7:] in names:
            n["name"] = "Result " + names[n["name"][7:]]
    lv.character("Alice", [1.6, 0, -1.8], 330)
    lv.character("Cleo", [-1.6, 0, -1.7], 30)
    lv.marker("Cam Staff", "camStaff", [0.2, 1.75, -3.6], target=[0, 1.2, 1.2])
    lv.game("heatStage", "Stage The Cold Teacher", heat.game_id, [
        lv.act("the staff room", 0.6, *lv.shot("camStaff", "MiniGameNight"), lv.idle("Alice"), lv.idle("Cleo")),
        lv.narrate("intro", "The staff room, after the last bell. Three teachers, and one of them is cold as a grave."),
        lv.say("Cleo", "cleo_heat", "A ghost inside a person drinks their warmth. Read each of them. Quietly."),
        lv.say("Alice", "alice_heat", "Sorry, sir. Sorry, miss. School nurse says we have to take everyone's temperature."),
        lv.quiet(),
        *heat.play,
    ], ("Stage The Cold Teacher Won", [
        *heat.won,
        # The reading is done: the thermometer no longer hangs in the air where the game held it.
        lv.act("the thermometer is put away", 0.1, call("thermometer", "SetActive", False)),
        lv.say("Cleo", "cleo_out", "Out you come. This is not your house any more. Go home.", anim="Point"),
        lv.narrate("gone", "A gasp, a gust of cold air, and Ms Crane blinks like someone waking from a long dream."),
        lv.say("Alice", "alice_done", "It's gone. For now. But it didn't go home... it went back to Tillowby Hall."),
    ], COMPLETE),
        ("Stage The Cold Teacher Lost", [
            *heat.lost,
            lv.say("Cleo", "cleo_wrong", "Wrong one. And now the ghost knows we're looking."),
        ], FAIL))
    return lv


def levels(setups):
    return [porch(setups), cellar(setups), parlour(setups), cafeteria(setups), library(setups), corridor(setups), chem_lab(setups),
            gym(setups), camera_room(setups), staff_room(setups)]
