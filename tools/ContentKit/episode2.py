"""Episode 2, The Masquerade (Amber). A ghost, Mirabel, rides Lana to be near Lana's boyfriend Carl.
Amber, Lana's best friend, gathers proof, names the ghost and frees Lana at the masquerade; then
Carl is gone.

Flags the games read are set by the choices before them: film or photograph Lana (level 4), the
party's music (level 6), whether Amber salves Dave herself (level 13). The mask chosen at the
masquerade stays on in the last level.
"""
from . import dressing, gesture_games, phones
from .nodes import call, clip, node, ref
from .story import COMPLETE, FAIL, Choice, Level

MAIN = "Amber"


def wear_masks(character, prefix):
    """Hangs the masquerade's masks on a character's face (each shown only when it is the chosen one,
    by the level's MaskController); their refs, for the controller's list."""
    head = next(n for n in dressing.walk([character]) if n["name"] == "Head")
    refs = []
    for mask_id, color, trim in gesture_games.MASKS:
        i = prefix + mask_id.title()
        head.setdefault("children", []).append(node("Worn " + mask_id.title(), [0, 0.02, 0.175], [0, 180, 0], id=i,
                                                    components=[{"type": "SelectedMask", "fields": {"maskId": mask_id}}],
                                                    children=gesture_games.mask_shape(mask_id.title(), color, trim, 1.05)))
        refs.append(ref(i))
    return refs


def read_at_midnight(setups):
    """L1 Read at Midnight: Lana reads, the ghost answers with a tombstone; show Kim, then prove it."""
    lv = Level(2, 1, "Read at Midnight", "ReadAtMidnight", MAIN)
    send = lv.use(setups["SendPhotoGame"])
    lv.rekey(send, {
        "mg_sendphoto_kim_ask": ("kim_ask", "Wait. Lana sent you a TOMBSTONE?? At 3am??"),
        "mg_sendphoto_amber_wait": ("amber_wait", "I saw someone at her window. Took a photo. One sec"),
        "mg_sendphoto_kim_proof": ("kim_proof", "Pics or it didn't happen."),
        "mg_sendphoto_success": ("kim_believes", "OMG. That is NOT Lana. Who is that??"),
        "mg_sendphoto_fail": ("kim_fail", "That's a cat, Amber. Try again?"),
        "mg_sendphoto_fail2": ("kim_fail2", "Stop wasting my time, Amber. Goodnight."),
    })
    amber_phone = dressing.find(lv.world, name="Amber's Phone")
    lana_phone = phones.phone("lana", "Lana Chat", amber_phone["position"], amber_phone.get("rotation", [0, 0, 0]), 0.08, "lanaChat")
    lana_phone["id"] = "lanaChatNode"
    amber_phone["id"] = "amberPhoneNode"
    lv.add(lana_phone)
    lv.choice("midnightStage", "Stage Read At Midnight", [
        lv.act("Amber's room, three in the morning", 0.8, *lv.shot("camWide", "MiniGameNight"), lv.idle("Amber"),
               call("lanaChatNode", "SetActive", True), call("amberPhoneNode", "SetActive", False)),
        lv.narrate("intro", "Three in the morning. Amber's phone lights up the ceiling."),
        lv.act("the chat with Lana", 0.6, *lv.shot("camPhone", near=0.05), call("lanaChat", "ClearMessages")),
        lv.act("Lana writes", 1.6, call("lanaChat", "ReceiveMessage", lv.text("lana_whisper", "can't sleep. someone keeps whispering my name"))),
        lv.act("Amber answers", 1.4, call("lanaChat", "SendMessage", lv.text("amber_ok", "That's so creepy. Are you ok?? Want me to come over?"))),
        lv.act("read", 1.2, call("lanaChat", "SetBlueTickAll")),
        lv.act("the reply", 1.6, call("lanaChat", "ReceiveTombstoneEmoji")),
        lv.say("Amber", "amber_tomb", "A tombstone? Lana doesn't even use emoji."),
        lv.say("Amber", "amber_who", "That's not her. Someone else is holding her phone."),
    ], Choice("Midnight", ("show", "Show Kim the chat"), ("answer", "Answer the tombstone")),
        ("Stage Read At Midnight Kim", [
            lv.act("back to Amber", 0.4, *lv.shot("camWide", near=0.3)),
            lv.say("Amber", "amber_kim", "Kim never sleeps. If anyone knows what's going on at Lana's, it's Kim."),
        ], "photoStage"),
        ("Stage Read At Midnight Answer", [
            lv.act("back to the chat", 0.3, *lv.shot("camPhone", near=0.05)),
            lv.act("Amber types", 1.4, call("lanaChat", "SendMessage", lv.text("amber_answer", "Who is this? Give Lana her phone back."))),
            lv.act("Lana's phone goes dark", 1.6, call("lanaChat", "ReceiveMessage", lv.text("ghost_answer", "she is mine now"))),
            lv.narrate("screen_dies", "Amber's screen flickers and goes black. It won't turn back on until morning."),
        ], FAIL))
    lv.game("photoStage", "Stage Send The Photo", send.game_id, [
        lv.act("the phone swaps to Kim", 0.3, call("lanaChatNode", "SetActive", False), call("amberPhoneNode", "SetActive", True),
               *lv.shot("camPhone", near=0.05)),
        *send.play,
    ], ("Stage Send The Photo Won", [
        *send.won,
        lv.say("Amber", "amber_proof", "Whoever that is at Lana's window, it isn't Lana. I'm going over there."),
    ], COMPLETE),
        ("Stage Send The Photo Lost", [*send.lost], FAIL))
    return lv


def lanas_window(setups):
    """L2 Lana's Window: she sleepwalks through the garden; find her from the window."""
    lv = Level(2, 2, "Lana's Window", "LanasWindow", MAIN)
    find = lv.use(setups["FindLanaGame"])
    lv.game("windowStage", "Stage The Window", find.game_id, [
        lv.act("Lana's room", 0.6, *lv.shot("camRoom", "MiniGameNight"), lv.idle("Amber")),
        lv.narrate("intro", "Lana's bed is empty. The window is wide open."),
        lv.say("Amber", "amber_bed", "Lana? Her blanket's still warm. She can't have gone far."),
        lv.say("Amber", "amber_garden", "Something moved in the garden. Down by the shed."),
        lv.quiet(),
        *find.play,
    ], ("Stage The Window Won", [
        *find.won,
        lv.say("Amber", "amber_sleepwalk", "She's walking with her eyes shut... and she's humming a song I've never heard."),
        lv.narrate("song", "An old waltz. The kind they played at dances a hundred years ago."),
    ], COMPLETE),
        ("Stage The Window Lost", [*find.lost], FAIL))
    return lv


def stakeout(setups):
    """L3 The Stakeout: Amber and Carl set a camera on Lana's window."""
    lv = Level(2, 3, "The Stakeout", "Stakeout", MAIN)
    tripod = lv.use(setups["SetTripodGame"])
    # The table and its chair stand in the corner behind Carl, clear of where he stands.
    dressing.furnish(lv.world, [("Bookshelf", 0.65, 0.25, 0), ("Table", -0.75, 0.5, 0), ("Chair", -0.75, 1.1, 180)])
    lv.character("Amber", [-0.9, 0, 0.9], 120)
    lv.character("Carl", [0.8, 0, 0.95], 230)
    lv.game("tripodStage", "Stage The Tripod", tripod.game_id, [
        lv.act("the spare room", 0.6, *lv.shot("camStory", "MiniGameNight"), lv.idle("Amber"), lv.idle("Carl"),
               lv.look("Amber", "carl"), lv.look("Carl", "amber")),
        lv.say("Carl", "carl_weird", "She's been weird all week. She keeps calling me 'my dear' and asking me to dance."),
        lv.say("Amber", "amber_camera", "Then tonight we film her window. Help me with the tripod."),
        lv.say("Carl", "carl_parts", "Legs first, then the head, then the camera. I watched a video."),
        lv.quiet(),
        *tripod.play,
    ], ("Stage The Tripod Won", [
        *tripod.won,
        lv.say("Carl", "carl_rolling", "Rolling. If she so much as sleepwalks, we'll see it."),
        lv.say("Amber", "amber_carl", "Carl... whatever it is, it wants you. Be careful."),
    ], COMPLETE),
        ("Stage The Tripod Lost", [*tripod.lost], FAIL))
    return lv


def sleepwalker(setups):
    """L4 The Sleepwalker: film her (for an ad) or photograph her; the game records as chosen."""
    lv = Level(2, 4, "The Sleepwalker", "Sleepwalker", MAIN)
    rec = lv.use(setups["RecordLanaGame"])
    game = rec.game_id
    lv.choice("modeStage", "Stage Film Or Photo", [
        lv.act("Lana's room at night", 0.8, *lv.shot("camWide", "MiniGameNight"), lv.idle("Amber"), lv.idle("Lana")),
        lv.narrate("intro", "Midnight again. Lana sits up in bed, eyes closed, and starts to walk."),
        lv.say("Amber", "amber_proof", "This is it. I need proof nobody can laugh off."),
    ], Choice("Video", ("video", "Film her"), ("photo", "Take a photo"), right=(True, True), rewarded=1, rv_name="Video"),
        ("Stage Film", [
            lv.act("the camera in video mode", 0.2, call(game, "SetVideo", True)),
            lv.say("Amber", "amber_video", "Video. If she talks, I want it on tape."),
        ], "recordStage"),
        ("Stage Photo", [
            lv.act("the camera in photo mode", 0.2, call(game, "SetVideo", False)),
            lv.say("Amber", "amber_photo", "One clear photo. Quiet, no flash... well, a little flash."),
        ], "recordStage"))
    lv.game("recordStage", "Stage Record Lana", game, [
        *rec.play,
    ], ("Stage Record Lana Won", [
        *rec.won,
        lv.say("Lana", "lana_voice", "Carl... my dear Carl... save the last dance for Mirabel...", left=True),
        lv.say("Amber", "amber_name", "Mirabel? Who on earth is Mirabel?"),
    ], COMPLETE),
        ("Stage Record Lana Lost", [*rec.lost], FAIL))
    return lv


def party_ghosts(setups):
    """L6 The Party Ghosts: the party's music (a story flag), the ghost's photo, then Bill's flame thrower."""
    lv = Level(2, 6, "The Party Ghosts", "PartyGhosts", MAIN)
    photo = lv.use(setups["TakeGhostPhotoGame"])
    flame = lv.use(setups["FlameThrowerGame"], offset=[24, 0, 0], place="Kim's Hall", drop=("Party Music",))
    # The flame thrower plays the music of this level's photo game: the one the story's choice set.
    flame.game["components"][0]["fields"]["takeGhostPhotoGame"] = ref(photo.game_id)
    lv.choice("musicStage", "Stage The Playlist", [
        lv.act("Kim's party", 0.8, *lv.shot("camWide", "MiniGameNight"), lv.idle("Amber"), lv.idle("Lana")),
        lv.narrate("intro", "Kim's party. Half the school is here, and Lana is dancing alone to music nobody else hears."),
        lv.say("Amber", "amber_dj", "Kim made me the DJ. What do I put on?"),
    ], Choice("Music", ("playful", "Something silly and bouncy"), ("rock", "Loud rock"), right=(True, True)),
        ("Stage The Playlist Silly", [
            lv.act("the silly song", 0.2, call(photo.game_id, "SetBabyShark", True)),
            lv.say("Amber", "amber_silly", "Nothing scares a ghost like a song about baby sharks."),
        ], "photoStage"),
        ("Stage The Playlist Rock", [
            lv.act("the rock song", 0.2, call(photo.game_id, "SetBabyShark", False)),
            lv.say("Amber", "amber_rock", "Turn it up! If there's a ghost here, it can headbang with the rest of us."),
        ], "photoStage"))
    lv.game("photoStage", "Stage The Party Photo", photo.game_id, [
        *photo.play,
        lv.say("Amber", "amber_see", "There's something by the speakers... Phone out. Get it on camera."),
    ], ("Stage The Party Photo Won", [
        *photo.won,
        lv.say("Amber", "amber_more", "It's not alone. There are more of them coming through the walls!"),
    ], "flameStage"),
        ("Stage The Party Photo Lost", [*photo.lost], FAIL))
    lv.game("flameStage", "Stage The Flame Thrower", flame.game_id, [
        *flame.play,
        lv.say("Bill", "bill_arrives", "Stand back, kids. Aunt Cleo sent me with the big one."),
        lv.say("Bill", "bill_aim", "You aim, I'll hold. Burn them before they get to me!"),
    ], ("Stage The Flame Thrower Won", [
        *flame.won,
        lv.say("Bill", "bill_done", "Party's over, spooks. Amber, your friend Lana... she wasn't scared of them. Not one bit."),
    ], COMPLETE),
        ("Stage The Flame Thrower Lost", [
            *flame.lost,
            lv.say("Bill", "bill_got", "One got me! Everybody out!"),
        ], FAIL))
    return lv


def morning_after(setups):
    """L7 The Morning After: vacuum what's left of the party; tell Carl the truth or keep quiet."""
    lv = Level(2, 7, "The Morning After", "MorningAfter", MAIN)
    vac = lv.use(setups["VacuumGame"])
    dressing.furnish(lv.world, [("Table", 1.0, 0.6, 0), ("Chair", 1.0, 1.2, 180), ("Bookshelf", -0.65, 0.25, 0)])
    lv.character("Carl", [1.6, 0, -1.4], 250)
    lv.game("vacuumStage", "Stage The Leftovers", vac.game_id, [
        lv.act("Kim's house, the morning after", 0.6, *lv.shot("camStory", "MiniGameNight"), lv.idle("Amber"), lv.idle("Carl")),
        lv.narrate("intro", "The morning after. The party's gone. A few of its guests are still floating about."),
        lv.say("Amber", "amber_vacuum", "Uncle Bill lent me his ghost vacuum. Let's see if it works for a beginner."),
        lv.quiet(),
        *vac.play,
    ], ("Stage The Leftovers Won", [*vac.won], "carlStage"),
        ("Stage The Leftovers Lost", [*vac.lost], FAIL))
    lv.choice("carlStage", "Stage Carl Asks", [
        lv.act("Carl comes in", 0.6, *lv.shot("camStory"), lv.look("Amber", "carl"), lv.look("Carl", "amber")),
        lv.say("Carl", "carl_asks", "Amber. Lana won't talk to me, but she won't let go of my hand either. What's going on?"),
        lv.say("Amber", "amber_think", "Do I tell him? He'll think I'm mad."),
    ], Choice("Carl", ("tell", "Tell Carl about the ghost"), ("quiet", "Keep quiet")),
        ("Stage Carl Told", [
            lv.say("Amber", "amber_tell", "There's a ghost in Lana, Carl. Her name is Mirabel, and she's in love with you."),
            lv.say("Carl", "carl_told", "That... explains the waltzing. Okay. What do we do?"),
        ], COMPLETE),
        ("Stage Carl Not Told", [
            lv.say("Amber", "amber_quiet", "It's just stress, Carl. Exams. She'll be fine."),
            lv.say("Carl", "carl_alone", "Right. Then I'll take her to the lake tonight, just the two of us."),
            lv.narrate("lake", "Alone with Carl, Mirabel would never let either of them come back."),
        ], FAIL))
    return lv


def music_room(setups):
    """L8 The Music Room: Lana is barred in; kick the window in."""
    lv = Level(2, 8, "The Music Room", "MusicRoom", MAIN)
    kick = lv.use(setups["WindowCrashGame"])
    dressing.furnish(lv.world, [("Chair", 0.6, 0.7, 180), ("Chair", 1.2, 0.7, 180), ("Bookshelf", -0.65, 0.25, 0)])
    lv.game("windowStage", "Stage The Music Room", kick.game_id, [
        *kick.play,
        lv.narrate("intro", "Piano music from the locked music room, and Lana's voice singing the old waltz."),
        lv.say("Amber", "amber_locked", "Lana! The door's barred from the inside. She'll wreck herself in there."),
        lv.say("Amber", "amber_window", "The window then. Sorry, school."),
        lv.quiet(),
    ], ("Stage The Music Room Won", [
        *kick.won,
        lv.say("Amber", "amber_in", "Lana? Lana! ...She's gone out through the other door. But she left her diary."),
    ], COMPLETE),
        ("Stage The Music Room Lost", [*kick.lost], FAIL))
    return lv


def cleos_kitchen(setups):
    """L10 Cleo's Kitchen: the ward salve; a wrong pour spoils it."""
    lv = Level(2, 10, "Cleo's Kitchen", "CleosKitchen", MAIN)
    brew = lv.use(setups["MakePotionGame"])
    lv.character("Amber", [-1.0, 0, 1.0], 110)
    lv.marker("Cam Kitchen", "camKitchen", [-0.2, 1.7, -1.6], target=[0.1, 1.2, 1.2])
    lv.game("salveStage", "Stage The Ward Salve", brew.game_id, [
        lv.act("Cleo's kitchen", 0.6, *lv.shot("camKitchen", "KitchenWarm"), lv.idle("Amber"), lv.idle("Cleo"), lv.look("Amber", "cleo")),
        lv.say("Cleo", "cleo_hello", "So you're the brave friend. Bill told me about the party."),
        lv.say("Amber", "amber_help", "Her name is Mirabel. How do I get her out of Lana?"),
        lv.say("Cleo", "cleo_salve", "You don't, yet. First, a ward salve, so she can't jump into anyone else. Pour what's on the list."),
        lv.quiet(),
        *brew.play,
    ], ("Stage The Ward Salve Won", [
        *brew.won,
        lv.say("Cleo", "cleo_jar", "There. One jar. Rub it on whoever she'll try next and she'll slide right off."),
    ], COMPLETE),
        ("Stage The Ward Salve Lost", [*brew.lost, lv.say("Cleo", "cleo_spoilt", "That wasn't on the list, dear. Start again.")], FAIL))
    return lv


def big_game(setups):
    """L12 The Big Game: half-time; Dave bets Amber can't sink one."""
    lv = Level(2, 12, "The Big Game", "BigGame", MAIN)
    ball = lv.use(setups["Basketball"], recast={"Alice": "Amber"})
    lv.marker("Cam Court", "camCourt", [3.6, 1.9, -2.6], target=[0.6, 1.4, 1.2])
    lv.game("shotStage", "Stage Half-Time", ball.game_id, [
        lv.act("the big game", 0.6, *lv.shot("camCourt", "GymLights"), lv.idle("Dave"), lv.look("Dave", "alice")),
        lv.narrate("intro", "Half-time at the big game. Lana is in the stands, staring at Carl and nobody else."),
        lv.say("Dave", "dave_hi", "Amber! Half-time shot for the crowd. Sink it and the whole school cheers."),
        lv.say("Amber", "amber_shot", "If everyone's watching me, nobody's watching Lana. Give me the ball."),
        lv.quiet(),
        *ball.play,
    ], ("Stage Half-Time Won", [
        *ball.won,
        lv.say("Dave", "dave_cheer", "Nothing but net! ...Hey. Where did Lana and Carl go?"),
    ], COMPLETE),
        ("Stage Half-Time Lost", [*ball.lost, lv.say("Dave", "dave_miss", "Off the rim. And Lana's slipped out with Carl.")], FAIL))
    return lv


def last_dance(setups):
    """L14 The Last Dance: the fight against Lana (a loss fails); Lana is freed, and Carl is gone."""
    lv = Level(2, 14, "The Last Dance", "LastDance", MAIN)
    fight = lv.use(setups["FightGame"])
    # Carl watches from the back corner, clear of where Lana, knocked out, falls back with her arms past her head.
    lv.character("Carl", [1.8, 0, 1.65], 240)
    # The mask chosen at the masquerade is still on.
    worn = wear_masks(dressing.find(lv.world, "amber"), "worn")
    lv.add(node("Masks", id="maskController", components=[{"type": "MaskController", "id": "masks", "fields": {"selectedMasks": worn}}]))
    lv.game("fightStage", "Stage The Last Dance", fight.game_id, [
        *fight.play,
        lv.narrate("intro", "The last dance of the masquerade. Lana won't let go of Carl, and her eyes are not her own."),
        lv.say("Lana", "lana_mine", "He is mine. He was always mine. Stay away from us!", left=True),
        lv.say("Amber", "amber_fight", "Sorry, Lana. This is going to hurt us both."),
        lv.quiet(),
    ], ("Stage The Last Dance Won", [
        *fight.won,
        lv.say("Lana", "lana_free", "Amber? Why is everyone in masks? What happened to me?", left=True),
        lv.say("Amber", "amber_free", "You're back. You're you. Carl, come and... Carl?"),
        lv.act("Carl is gone", 1.2, call("carl", "SetActive", False)),
        lv.narrate("gone", "Where Carl stood there is only a cold patch of air and the smell of old roses."),
    ], COMPLETE),
        ("Stage The Last Dance Lost", [*fight.lost], FAIL))
    return lv


def kims_party(setups):
    """L5 Kim's Party: spin the bottle; it stops on Dave; truth or dare (both fine)."""
    lv = Level(2, 5, "Kim's Party", "KimsParty", MAIN)
    spin = lv.use(setups["TruthOrDare"], recast={"Alice": "Kim"})
    # The furniture stands behind the ring.
    dressing.furnish(lv.world, [("Table", 0.85, 0.5, 0), ("Chair", 0.85, 1.1, 180), ("Bookshelf", -0.65, 0.25, 0)])
    lv.marker("Cam Ring", "camRing", [1.6, 1.5, -2.6], target=[0, 0.6, 0.2])
    lv.game("bottleStage", "Stage Spin The Bottle", spin.game_id, [
        *spin.play,
        lv.narrate("intro", "Kim's party, upstairs, where the music is quieter. Lana holds Carl's hand and won't let go."),
        lv.say("Kim", "kim_spin", "Amber, you spin. Whoever it lands on has to answer you. No backing out."),
        lv.quiet(),
    ], ("Stage Spin The Bottle Won", [*spin.won], "askStage"),
        ("Stage Spin The Bottle Lost", [*spin.lost], FAIL))
    lv.choice("askStage", "Stage Truth Or Dare", [
        lv.act("the ring", 0.4, *lv.shot("camRing")),
        lv.say("Dave", "dave_me", "Me? Fine. Truth or dare, Amber. Your pick."),
    ], Choice("Dare", ("truth", "Truth: has Lana seemed strange?"), ("dare", "Dare: dance with Lana"), right=(True, True)),
        ("Stage Truth", [
            lv.say("Dave", "dave_truth", "Honestly? She called me 'young sir' yesterday. And she hums waltzes. All the time."),
            lv.say("Lana", "lana_smile", "Dear boy. They don't write music like that any more.", left=True),
        ], COMPLETE),
        ("Stage Dare", [
            lv.say("Dave", "dave_dare", "Easy. Lana, may I have this dance?"),
            lv.say("Lana", "lana_no", "I dance only with Carl. I have waited a hundred years to dance with Carl.", left=True),
            lv.say("Kim", "kim_hundred", "A hundred years? Lana, that's so dark. I love it."),
        ], COMPLETE))
    return lv


def whose_heart(setups):
    """L9 Whose Heart?: three ghosts; Mirabel is the one. The other two send the level into its failure."""
    lv = Level(2, 9, "Whose Heart?", "WhoseHeart", MAIN)
    pick = lv.use(setups["SelectCarlLoverGhostGame"])
    dressing.furnish(lv.world, [("Chair", 0.5, 0.5, 180), ("Chair", 1.1, 0.5, 180), ("Bookshelf", -0.65, 0.25, 0)])
    # Amber names the ghost the player picked while her line shows: the camera turns to her.
    lv.marker("Cam Amber Names", "camAmberNames", [-0.8, 1.55, 1.55], target=[-1.25, 1.25, 0.2])
    lv.rekey(pick, {"mg_ghostchoice_its_you": ("its_you", "It's you. The one who loves Carl is")})
    lv.game("heartStage", "Stage Whose Heart", pick.game_id, [
        *pick.play,
        lv.narrate("intro", "Lana's diary, read aloud in the music room, calls up three ghosts who knew this town when it was young."),
        lv.say("Carl", "carl_which", "Which of them has been... wearing Lana?"),
        lv.say("Amber", "amber_which", "The one who loves you. Choose wrong and she'll take you and run."),
        lv.quiet(),
    ], ("Stage Whose Heart Won", [
        lv.act("Amber names her", 0, *lv.shot("camAmberNames")),
        *pick.won,
        lv.say("Amber", "amber_mirabel", "Mirabel. A name from the old masquerade, the one that burned down in 1921."),
        lv.say("Carl", "carl_masquerade", "The school's masquerade is Saturday. She'll want her last dance."),
    ], COMPLETE),
        ("Stage Whose Heart Lost", [
            lv.act("Amber names her", 0, *lv.shot("camAmberNames")),
            *pick.lost,
            lv.narrate("wrong", "The chosen ghost laughs. Behind Amber, Mirabel takes Carl's hand and both are gone."),
        ], FAIL))
    return lv


def truth_about_dave(setups):
    """L11 The Truth About Dave: he hides a ghost mark; the footprints lead to him."""
    lv = Level(2, 11, "The Truth About Dave", "TruthAboutDave", MAIN)
    uv = lv.use(setups["UVLightGame"])
    lv.character("Amber", [-2.2, 0, -0.4], 90)
    lv.character("Dave", [8.6, 0, 0.1], 270)
    lv.marker("Cam Lockers", "camLockers", [-3.6, 1.7, -1.2], target=[0.5, 1.2, 0.2])
    lv.marker("Cam Dave", "camDave", [6.6, 1.7, -0.9], target=[8.6, 1.3, 0.1])
    lv.game("uvStage", "Stage The Mark", uv.game_id, [
        lv.act("the school after hours", 0.8, *lv.shot("camLockers", "MiniGameNight"), lv.idle("Amber"), lv.idle("Dave")),
        lv.narrate("intro", "Dave has worn gloves for a week. In June."),
        lv.say("Amber", "amber_lamp", "Bill's UV lamp. If Mirabel's been touching him, she'll have left a trail."),
        lv.quiet(),
        *uv.play,
    ], ("Stage The Mark Won", [
        *uv.won,
        lv.act("the trail ends at Dave", 0.5, *lv.shot("camDave", move=True)),
        lv.say("Dave", "dave_mark", "Okay, okay! She grabbed my hand at the party. It's been freezing ever since. Look."),
        lv.say("Amber", "amber_mark", "A ghost's handprint. She's marked you as her way in if Lana stops working."),
    ], COMPLETE),
        ("Stage The Mark Lost", [*uv.lost], FAIL))
    return lv


def masquerade(setups):
    """L13 The Masquerade: the mask (kept for the last dance), then salve Dave yourself or hand him the jar."""
    lv = Level(2, 13, "The Masquerade", "Masquerade", MAIN)
    masks = lv.use(setups["SelectMaskGame"])
    cream = lv.use(setups["BodyCreamGame"], offset=[14, 0, 0], place="The Ballroom")
    lv.sitters.add("Dave")
    # The gallery's own stand-in for the story's choice goes: the choice below sets the flag.
    cream.play = [st for st in cream.play if not any(c["method"] == "SetActiveMiniGame" for c in st["engineEvent"])]
    game = cream.game_id
    # One mask controller: Amber in the ballroom wears the chosen mask too.
    cream_amber = next(n for n in dressing.characters(lv.world) if dressing.character_key(n) == "Amber" and n is not dressing.find(lv.world, "amber"))
    dressing.component(lv.world, "masks")["fields"]["selectedMasks"] += wear_masks(cream_amber, "ballroomWorn")
    # Dave sits in his chair in the ballroom from the start, not only once the salve comes up.
    masks.play[0]["engineEvent"].append(call("daveAnim", "BeginAnimationDirect", clip("Sit")))
    lv.game("maskStage", "Stage The Mask", masks.game_id, [
        *masks.play,
        lv.narrate("intro", "The night of the masquerade. Whoever Mirabel is, she will be there."),
        lv.say("Amber", "amber_mask", "If she can hide behind Lana, I can hide behind a mask."),
        lv.quiet(),
    ], ("Stage The Mask Won", [*masks.won], "salveStage"),
        ("Stage The Mask Lost", [*masks.lost], FAIL))
    lv.choice("salveStage", "Stage The Salve", [
        *cream.play,
        lv.say("Dave", "dave_cold", "My hand's like ice again. Is she here? Is it starting?"),
        lv.say("Amber", "amber_jar", "Cleo's salve. It keeps her from jumping into you."),
    ], Choice("Salve", ("salve", "Rub the salve on Dave yourself"), ("jar", "Hand Dave the jar"), right=(True, True)),
        ("Stage The Salve Amber", [
            lv.act("Amber will do it", 0.2, call(game, "SetActiveMiniGame", True)),
            lv.say("Amber", "amber_hold", "Hold still. This is going to be cold. And weird."),
        ], "creamStage"),
        ("Stage The Salve Dave", [
            lv.act("Dave will do it", 0.2, call(game, "SetActiveMiniGame", False)),
            lv.say("Dave", "dave_myself", "I can do it myself, thanks. How hard can it be?"),
        ], "creamStage"))
    lv.game("creamStage", "Stage Salve Dave", game, [
        lv.act("Dave's chair", 0.3, *lv.shot("camParty")),
    ], ("Stage Salve Dave Won", [
        *cream.won,
        lv.say("Dave", "dave_warm", "It's warm again! Whatever that stuff is, Cleo should sell it."),
    ], "lastDanceCall"),
        ("Stage Salve Dave Fumbled", [
            *cream.lost,
            lv.say("Dave", "dave_fumble", "Oops. Most of it went on the floor... and a bit on my hand. That counts, right?"),
            lv.say("Amber", "amber_counts", "It'll have to."),
        ], "lastDanceCall"))
    lv.branch("lastDanceCall", "Stage The Band Plays", [
        lv.narrate("waltz", "On the stage, the band starts a waltz nobody asked for. Lana's head turns towards Carl."),
    ], COMPLETE)
    return lv


def levels(setups):
    return [read_at_midnight(setups), lanas_window(setups), stakeout(setups), sleepwalker(setups), kims_party(setups),
            party_ghosts(setups), morning_after(setups), music_room(setups), whose_heart(setups), cleos_kitchen(setups),
            truth_about_dave(setups), big_game(setups), masquerade(setups), last_dance(setups)]
