"""Episode 3, Tillowby Hall (Alice). Carl is missing. The Sheriff searches the town; Alice, the family
and Amber follow the trail to the old Tillowby estate, where the school began, find Carl and send
every ghost back where it belongs. The school's ghost keeps the form chosen in episode 1.
"""
from . import dressing, phones
from .characters import ghost
from .nodes import call
from .story import COMPLETE, FAIL, Choice, Level, look_angles

MAIN = "Alice"


def sheriff_calls(setups):
    """L1 The Sheriff Calls: he texts Alice; tell him the truth or lie; then a coin decides tonight."""
    lv = Level(3, 1, "The Sheriff Calls", "SheriffCalls", MAIN)
    toss = lv.use(setups["TossACoinGame"])
    eye, at = (0.0, 1.45, 1.05), (0.0, 1.15, 1.3)
    away = [at[k] + (at[k] - eye[k]) for k in range(3)]
    phone = phones.phone("chat", "Alice's Phone", at, look_angles(at, away), 0.08, "sheriffPhone", contact="Sheriff")
    lv.add(phone)
    view, aim = phones.story_view(at, eye)
    lv.marker("Cam Phone", "camSheriffPhone", view, target=aim)
    lv.marker("Cam Lunch", "camLunch", [0.3, 1.75, -1.4], target=[0, 1.1, 1.6])
    lv.choice("textStage", "Stage The Sheriff's Text", [
        lv.act("lunch, a week later", 0.6, *lv.shot("camLunch", "MiniGameNight"), lv.idle("Alice")),
        lv.narrate("intro", "A week after the masquerade. Carl has not come home, and the whole town is looking."),
        lv.act("the phone buzzes", 0.6, *lv.shot("camSheriffPhone", near=0.05), call("sheriffPhone", "ClearMessages"), call("sheriffPhone", "SetSherif")),
        lv.act("the Sheriff writes", 2.0, call("sheriffPhone", "ReceiveMessage",
                                              lv.text("sheriff_text", "Sheriff here. You were with Carl. What did you see?"))),
        lv.say("Alice", "alice_think", "If I tell him about ghosts he'll laugh. If I don't, he'll never find Carl."),
    ], Choice("Sheriff", ("tell", "Tell him what you saw"), ("lie", "Say you saw nothing")),
        ("Stage Tell The Sheriff", [
            lv.act("back to the phone", 0.3, *lv.shot("camSheriffPhone", near=0.05)),
            lv.act("Alice writes", 1.6, call("sheriffPhone", "SendMessage", lv.text("alice_tell", "He vanished mid-dance, like into thin air."))),
            lv.act("he answers", 3.0, call("sheriffPhone", "ReceiveMessage", lv.text("sheriff_believes", "Third to say that. We haven't searched Tillowby Hall."))),
            lv.act("back to lunch", 0.3, *lv.shot("camLunch", near=0.3)),
        ], "tossStage"),
        ("Stage Lie To The Sheriff", [
            lv.act("back to the phone", 0.3, *lv.shot("camSheriffPhone", near=0.05)),
            lv.act("Alice writes", 1.6, call("sheriffPhone", "SendMessage", lv.text("alice_lie", "Sorry, I didn't see anything. I left early."))),
            lv.act("he answers", 3.0, call("sheriffPhone", "ReceiveMessage", lv.text("sheriff_doubts", "Four people saw you dancing. See you at three."))),
            lv.narrate("lie_failed", "Now the Sheriff is watching Alice instead of looking for Carl."),
        ], FAIL))
    lv.game("tossStage", "Stage Tonight Or Tomorrow", toss.game_id, [
        *toss.play,
        lv.say("Alice", "alice_flip", "Tonight or tomorrow? Heads, we go to the Hall tonight."),
        lv.quiet(),
    ], ("Stage Tonight Or Tomorrow Won", [
        *toss.won,
        lv.say("Alice", "alice_heads", "Heads. Tonight it is. I'll tell Amber and Aunt Cleo."),
    ], COMPLETE),
        ("Stage Tonight Or Tomorrow Lost", [*toss.lost], FAIL))
    return lv


def gate(setups):
    """L2 The Gate: the Hall's locked door."""
    lv = Level(3, 2, "The Gate", "Gate", MAIN)
    pick = lv.use(setups["LockpickGame"])
    lv.character("Alice", [-0.45, 0, 1.25], 20)
    lv.character("Amber", [0.7, 0, 1.1], 240)
    lv.character("Bram", [-1.3, 0, 0.8], 110)
    lv.marker("Cam Gate", "camGate", [0.1, 1.75, -2.0], target=[0, 1.2, 1.6])
    lv.game("gateStage", "Stage The Gate", pick.game_id, [
        lv.act("Tillowby Hall at night", 0.6, *lv.shot("camGate", "MiniGameNight"), lv.idle("Alice"), lv.idle("Amber"), lv.idle("Bram"),
               lv.look("Amber", "alice")),
        lv.narrate("intro", "Tillowby Hall: the old estate on the hill, where the school began a hundred years ago."),
        lv.say("Amber", "amber_hall", "You're Alice? Lana says you catch ghosts. I need you to catch the one that took Carl."),
        lv.say("Alice", "alice_hall", "Then we start here. Locked, of course. Bram, the lamp."),
        lv.say("Bram", "bram_cams", "Cameras are rolling. If anything comes out of that door, it's famous."),
        lv.quiet(),
        *pick.play,
    ], ("Stage The Gate Won", [
        *pick.won,
        lv.say("Amber", "amber_open", "It's open. It smells of roses in there. Old roses."),
        lv.say("Alice", "alice_maze", "The garden first. The hedges. Someone's calling out."),
    ], COMPLETE),
        ("Stage The Gate Lost", [*pick.lost], FAIL))
    return lv


def hedge_maze(setups):
    """L3 The Hedge Maze: throw the torch to Carl; hitting the Sheriff or the ground fails."""
    lv = Level(3, 3, "The Hedge Maze", "HedgeMaze", MAIN)
    torch = lv.use(setups["TorchMiniGame"])
    lv.game("torchStage", "Stage The Torch", torch.game_id, [
        *torch.play,
        lv.narrate("intro", "Deep in the hedge maze, someone stumbles about in the dark."),
        lv.say("Carl", "carl_help", "Hello? Is someone there? I can't find the way out!", left=True),
        lv.say("Sheriff", "sheriff_maze", "Carl? Stay where you are, son! ...Where are you?", left=True),
        lv.say("Alice", "alice_torch", "He can't see a thing. Throw him a torch. Him, not the Sheriff!"),
        lv.quiet(),
    ], ("Stage The Torch Won", [
        *torch.won,
        lv.say("Carl", "carl_torch", "Light! I... I've been walking in circles for a week. Where's Lana?", left=True),
        lv.say("Sheriff", "sheriff_found", "Found him. Now, young lady, I would very much like to know what is going on.", left=True),
    ], COMPLETE),
        ("Stage The Torch Lost", [
            *torch.lost,
            lv.say("Sheriff", "sheriff_ow", "Ow! Who's throwing things? Carl's run off again!", left=True),
        ], FAIL))
    return lv


def conservatory(setups):
    """L4 The Conservatory: the glass door is painted shut; kick it in."""
    lv = Level(3, 4, "The Conservatory", "Conservatory", MAIN)
    kick = lv.use(setups["WindowCrashGame"], recast={"Amber": "Alice"})
    dressing.furnish(lv.world, [("Table", 0.9, 0.6, 0), ("Chair", 0.9, 1.2, 180), ("Chair", -0.9, 0.6, 180)])
    lv.game("kickStage", "Stage The Glass", kick.game_id, [
        *kick.play,
        lv.narrate("intro", "Carl slips away again and runs into the conservatory, where the ghosts are singing."),
        lv.say("Alice", "alice_glass", "The door's painted shut. Through the glass, then."),
        lv.quiet(),
    ], ("Stage The Glass Won", [
        *kick.won,
        lv.say("Alice", "alice_music", "Music. From the ballroom. It's the waltz again."),
    ], COMPLETE),
        ("Stage The Glass Lost", [*kick.lost], FAIL))
    return lv


def ballroom(setups):
    """L5 The Ballroom: the dancers are ghosts; the meter shows each one, and the game ends the level."""
    lv = Level(3, 5, "The Ballroom", "Ballroom", MAIN)
    emf = lv.use(setups["EMFMeasurementGame"])
    lv.character("Alice", [1.6, 0, -1.0], 320)
    lv.game("emfStage", "Stage The Dancers", emf.game_id, [
        *emf.play,
        lv.narrate("intro", "The ballroom is full. Lana, Carl and Dave are dancing, but all three are home asleep."),
        lv.say("Alice", "alice_faces", "They're wearing faces we know. Meter out: let's see what they really are."),
        lv.quiet(),
    ], ("Stage The Dancers Won", [
        *emf.won,
        lv.say("Alice", "alice_ghosts", "Ghosts, all of them. And they're all dancing towards the stairs. Upstairs."),
    ], None),
        ("Stage The Dancers Lost", [*emf.lost], FAIL))
    return lv


def seance(setups):
    """L6 The Seance: the talking board answers yes, then points at three and four: Room 34."""
    lv = Level(3, 6, "The Seance", "Seance", MAIN)
    board = lv.use(setups["OijaBoardGame"])
    # A step back from the round table: the board's covers open over its edge.
    lv.character("Alice", [-1.0, 0, 1.2], 90)
    lv.character("Cleo", [1.0, 0, 1.2], 270)
    lv.character("Amber", [0, 0, 1.85], 180)
    lv.marker("Cam Seance", "camSeance", [0.6, 1.7, -1.0], target=[0, 1.0, 1.2])
    lv.game("boardStage", "Stage The Board", board.game_id, [
        lv.act("the seance table", 0.6, *lv.shot("camSeance", "MiniGameNight"), lv.idle("Alice"), lv.idle("Cleo"), lv.idle("Amber")),
        lv.say("Cleo", "cleo_board", "A hundred rooms in this house. Let's ask the house which one. Open the board."),
        lv.quiet(),
        *board.play,
    ], ("Stage The Board Won", [
        lv.say("Cleo", "cleo_ask", "Is anyone there?"),
        *board.won[:2],
        lv.say("Amber", "amber_where", "Where is the one who took Carl?"),
        *board.won[2:],
        lv.say("Alice", "alice_room", "Three... four. Room 34."),
    ], COMPLETE),
        ("Stage The Board Lost", [*board.lost], FAIL))
    return lv


def room_34(setups):
    """L7 Room 34: the school's ghost shows (in the form chosen in episode 1); Amber vacuums the room."""
    lv = Level(3, 7, "Room 34", "Room34", MAIN)
    vac = lv.use(setups["VacuumGame"])
    lv.character("Alice", [-1.4, 0, -2.2], 30)
    lv.school_ghost([0.2, 0.4, 3.6], 180)
    lv.game("roomStage", "Stage Room 34", vac.game_id, [
        lv.act("Room 34", 0.6, *lv.shot("camStory", "MiniGameNight"), lv.idle("Alice"), lv.idle("Amber"), call("schoolGhost", "SetActive", True)),
        lv.narrate("intro", "Room 34: the founder's study, and the school's ghost sitting at the desk as if it never left."),
        lv.say("SchoolGhost", "ghost_mine", "My house. My school. My guests. You will not take them.", left=True),
        lv.say("Alice", "alice_again", "You again. We sent you out of the staff room; we'll send you out of here."),
        lv.say("Amber", "amber_vacuum", "Leave the little ones to me. I've had practice."),
        lv.act("the ghost withdraws", 0.3, call("schoolGhost", "SetActive", False)),
        lv.quiet(),
        *vac.play,
    ], ("Stage Room 34 Won", [
        *vac.won,
        lv.say("Alice", "alice_circle", "That's the small fry. For the big one we need a circle, and a rune."),
    ], COMPLETE),
        ("Stage Room 34 Lost", [*vac.lost], FAIL))
    return lv


def circle(setups):
    """L8 The Circle: draw the banishing rune."""
    lv = Level(3, 8, "The Circle", "Circle", MAIN)
    rune = lv.use(setups["DrawGame"])
    lv.character("Alice", [-0.9, 0, 0.5], 60)
    lv.character("Cleo", [0.9, 0, 0.5], 300)
    lv.game("runeStage", "Stage The Rune", rune.game_id, [
        *rune.play[:1],
        lv.say("Cleo", "cleo_rune", "The banishing rune. One line, every point. Don't lift the chalk more than you must."),
        lv.say("Alice", "alice_rune", "My hand's shaking."),
        lv.say("Cleo", "cleo_steady", "So was mine, the first time. Draw."),
        lv.quiet(),
        *rune.play[1:],
    ], ("Stage The Rune Won", [
        *rune.won,
        lv.say("Cleo", "cleo_glows", "It's holding. Now we can open the door between here and where they belong."),
    ], COMPLETE),
        ("Stage The Rune Lost", [*rune.lost], FAIL))
    return lv


def send_them_back(setups):
    """L9 Send Them Back: the last ghosts go through the circle; Carl and Lana together again; the key."""
    lv = Level(3, 9, "Send Them Back", "SendThemBack", MAIN)
    vac = lv.use(setups["GhostThrowGame"])
    # The family stands clear of the vacuum's view of the circle: the player has to see the wisps. Lana
    # stands an arm's length from Carl.
    lv.character("Alice", [-1.05, 0, 0.5], 40)
    lv.character("Carl", [1.1, 0, 0.9], 230)
    lv.character("Lana", [1.8, 0, 0.5], 240)
    lodger = ghost("The Lodger", [-1.4, 0, 1.4], 150, ids={"node": "lodger", "animation": "lodgerAnim", "movement": "lodgerMove"})
    lodger["components"][0]["id"] = "lodgerSay"
    lv.add(lodger)
    lv.cast.add("Lodger", "lodger", "lodgerSay", "lodgerAnim", "lodgerMove", ghost=True)
    lv.marker("Cam Hall", "camEnd", [0.1, 1.75, -2.5], target=[0, 1.2, 1.0])
    lv.game("sendStage", "Stage Send Them Back", vac.game_id, [
        lv.act("the great hall", 0.6, *lv.shot("camEnd", "MiniGameNight"), lv.idle("Alice"), lv.idle("Carl"), lv.idle("Lana")),
        lv.narrate("intro", "The circle glows in the great hall. Every ghost of Tillowby Hall drifts towards it."),
        lv.say("Alice", "alice_last", "Uncle Bill's vacuum, one last time. Into the circle, all of you. Home."),
        lv.quiet(),
        *vac.play,
    ], ("Stage Send Them Back Won", [
        *vac.won,
        lv.act("the hall is quiet", 0.5, *lv.shot("camEnd", move=True), lv.look("Lana", "carl"), lv.look("Carl", "lana")),
        lv.say("Lana", "lana_carl", "Carl! You're freezing. Don't you dare vanish on me again.", left=True),
        lv.say("Carl", "carl_lana", "Not a chance. Just you, from now on. No more waltzes.", left=True),
    ], "keyStage"),
        ("Stage Send Them Back Lost", [*vac.lost], FAIL))
    lv.choice("keyStage", "Stage The Lodger's Key", [
        lv.act("the Lodger", 0.5, *lv.shot("camEnd"), lv.look("Alice", "lodger")),
        lv.say("Lodger", "lodger_key", "Miss Alice. I went with them as far as the circle, but I'd rather come home. Here is my key to the Hollow House.", left=True),
    ], Choice("Lodger", ("keep", "Keep the Lodger's key"), ("leave", "Leave it with him"), right=(True, True), rewarded=1, rv_name="Lodger"),
        ("Stage Keep The Key", [
            lv.say("Alice", "alice_keep", "I'll keep it safe. The Hollow House is your home too."),
            lv.narrate("end_keep", "And so the Hollow House kept its lodger, and Alice kept his key, and the town slept soundly."),
        ], COMPLETE),
        ("Stage Leave The Key", [
            lv.say("Alice", "alice_leave", "Keep it. Come and go as you like. The door's always open."),
            lv.narrate("end_leave", "And so the Lodger came and went as he liked, and the town slept soundly."),
        ], COMPLETE))
    return lv


def levels(setups):
    return [sheriff_calls(setups), gate(setups), hedge_maze(setups), conservatory(setups), ballroom(setups), seance(setups),
            room_34(setups), circle(setups), send_them_back(setups)]
