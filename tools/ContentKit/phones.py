"""The chat phones: sprites (emoji, read ticks, contact pictures, gallery photos), the bubble
templates, the three phone props (chat, read ticks, photo gallery) as kit templates, the speech
pop-up of props and the phone-camera overlay of the phone games. Written by make_minigames.py;
levels build their phones inline with phone() so they can set the gallery's photos.

Phone units: the phone is 1 wide and 2 tall, its screen faces -z. The chat app is turned half a
turn about z and scaled up, so the bubbles' steps along its local -y run up the screen: a new bubble
starts at the bottom and the older ones rise above it.
"""
import math

from ContentBuild.documents import Json
from FrameForge import frameforge

from . import gallery
from .nodes import asset, node, part, ref, sound_holder

CHAT_SCALE = 5.6  # chat-app units per phone unit: one text step (0.05) is 0.28 of the phone's height
SCREEN = "#EEF1F6"
SENT = "#7FB8F0"
RECEIVED = "#FFFFFF"
INK = "#1A1F2C"


# ---------------------------------------------------------------- sprites

def sprites():
    def save(name, size, fn):
        return frameforge.png("Sprites/Phone/%s.png" % name, size, size, fn, alpha=True)

    def heart(x, y, s=128):
        u, v = (x + 0.5) / s * 2.6 - 1.3, 1.2 - (y + 0.5) / s * 2.6
        f = (u * u + v * v - 1) ** 3 - u * u * v ** 3
        a = max(0.0, min(1.0, -f * 40))
        return 228, 52, 84, 255 * a

    yield save("Heart", 128, heart)

    def tombstone(x, y, s=128):
        u, v = (x + 0.5) / s, (y + 0.5) / s
        body = 0.24 < u < 0.76 and 0.34 < v < 0.86
        top = math.hypot(u - 0.5, v - 0.34) < 0.26 and v < 0.34
        ground = 0.1 < u < 0.9 and 0.84 < v < 0.94
        cross_ = (0.47 < u < 0.53 and 0.3 < v < 0.62) or (0.38 < u < 0.62 and 0.4 < v < 0.46)
        if cross_ and (body or top):
            return 70, 74, 86, 255
        if body or top:
            return 150, 156, 170, 255
        if ground:
            return 72, 120, 64, 255
        return 0, 0, 0, 0

    yield save("Tombstone", 128, tombstone)

    def tick(color):
        def draw(x, y, s=64):
            u, v = (x + 0.5) / s, (y + 0.5) / s

            def near(ax, ay, bx, by):
                dx, dy = bx - ax, by - ay
                t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
                return math.hypot(u - (ax + t * dx), v - (ay + t * dy))

            d = min(near(0.08, 0.55, 0.3, 0.78), near(0.3, 0.78, 0.62, 0.3), near(0.38, 0.55, 0.6, 0.78), near(0.6, 0.78, 0.94, 0.3))
            a = max(0.0, min(1.0, (0.07 - d) * 40))
            return color[0], color[1], color[2], 255 * a
        return draw

    yield save("TickGrey", 64, tick((150, 156, 168)))
    yield save("TickBlue", 64, tick((40, 150, 240)))

    def avatar(skin, hair, back):
        def draw(x, y, s=128):
            u, v = (x + 0.5) / s - 0.5, (y + 0.5) / s - 0.5
            r = math.hypot(u, v)
            if r > 0.5:
                return 0, 0, 0, 0
            if math.hypot(u, v + 0.05) < 0.2:
                return skin + (255,)
            if math.hypot(u, v + 0.1) < 0.27 and v < 0.0:
                return hair + (255,)
            if v > 0.22 and abs(u) < 0.36:
                return hair + (255,)
            return back + (255,)
        return draw

    yield save("AvatarKim", 128, avatar((240, 200, 170), (230, 190, 70), (200, 120, 170)))
    yield save("AvatarLana", 128, avatar((230, 181, 143), (31, 26, 46), (91, 127, 201)))

    def photo(kind):
        def draw(x, y, s=128):
            u, v = (x + 0.5) / s, (y + 0.5) / s
            if u < 0.04 or u > 0.96 or v < 0.04 or v > 0.96:
                return 250, 250, 250, 255
            if kind in ("ghost", "ghostClear"):
                sky = (26 + 20 * v, 30 + 18 * v, 52 + 30 * v)
                window = 0.58 < u < 0.84 and 0.14 < v < 0.44
                base = (70, 90, 130) if window else sky
                g = math.hypot((u - 0.38) / 0.16, (v - 0.46) / 0.24)
                strength = 0.22 if kind == "ghost" else 0.9
                if g < 1 or (0.26 < u < 0.5 and 0.46 < v < 0.78 and abs(math.sin(u * 40)) > 0.2 - v * 0.1):
                    w = strength * (1 - min(1.0, g * 0.6))
                    base = tuple(b + (230 - b) * max(w, strength * 0.6) for b in base)
                    if kind == "ghostClear" and (math.hypot(u - 0.33, v - 0.42) < 0.025 or math.hypot(u - 0.43, v - 0.42) < 0.025):
                        base = (20, 24, 40)
                if kind == "ghostClear" and abs(math.hypot((u - 0.38) / 0.22, (v - 0.5) / 0.33) - 1) < 0.06:
                    base = (230, 50, 60)
                return base + (255,)
            if kind == "cat":
                base = (240, 210, 160) if v > 0.7 else (180, 200, 220)
                if math.hypot(u - 0.5, v - 0.55) < 0.22 or math.hypot(u - 0.5, v - 0.3) < 0.15:
                    base = (60, 52, 48)
                if (abs(u - 0.4) < 0.05 or abs(u - 0.6) < 0.05) and 0.12 < v < 0.2:
                    base = (60, 52, 48)
                return base + (255,)
            if kind == "pizza":
                base = (250, 236, 220)
                r = math.hypot(u - 0.5, v - 0.5)
                if r < 0.38:
                    base = (220, 160, 70) if r > 0.33 else (240, 200, 90)
                    for cx, cy in ((0.4, 0.4), (0.6, 0.45), (0.48, 0.62), (0.62, 0.64), (0.36, 0.58)):
                        if math.hypot(u - cx, v - cy) < 0.05:
                            base = (190, 50, 40)
                return base + (255,)
            # a selfie at the party
            base = (120, 60, 140) if v < 0.6 else (70, 40, 90)
            if math.hypot(u - 0.5, v - 0.42) < 0.18:
                base = (242, 201, 168)
            if math.hypot(u - 0.5, v - 0.34) < 0.2 and v < 0.33:
                base = (201, 115, 31)
            if v > 0.62 and abs(u - 0.5) < 0.28:
                base = (184, 67, 47)
            return base + (255,)
        return draw

    def button(inner):
        def draw(x, y, s=128):
            u, v = (x + 0.5) / s - 0.5, (y + 0.5) / s - 0.5
            r = math.hypot(u, v)
            ring = max(0.0, min(1.0, (0.05 - abs(r - 0.44)) * s))
            if ring > 0:
                return 255, 255, 255, 255 * ring
            if inner == "shutter":
                a = max(0.0, min(1.0, (0.36 - r) * s))
                return 244, 244, 244, 255 * a
            if inner == "rec":
                a = max(0.0, min(1.0, (0.3 - r) * s))
                return 232, 48, 58, 255 * a
            a = 255 if max(abs(u), abs(v)) < 0.17 else 0
            return 232, 48, 58, a
        return draw

    yield save("Shutter", 128, button("shutter"))
    yield save("RecButton", 128, button("rec"))
    yield save("RecStop", 128, button("stop"))

    for name, kind in (("PhotoGhost", "ghost"), ("PhotoGhostClear", "ghostClear"), ("PhotoCat", "cat"),
                       ("PhotoPizza", "pizza"), ("PhotoSelfie", "selfie")):
        yield save(name, 128, photo(kind))


# ---------------------------------------------------------------- bubbles

def words(name, i, width, height, text="", size=24, pos=(0, 0), scale=0.00048, color=INK, align="Left"):
    """A world-space text: a small world canvas with one text of width x height pixels."""
    canvas = {"type": "UiCanvas", "fields": {"Mode": "World"}}
    n = node(name, [pos[0], pos[1], -0.002], None, [scale, scale, scale], [canvas, {"type": "UiRect", "fields": {"SizeDelta": [width, height]}}], [
        {"name": "Text", "components": [
            {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}},
            {"type": "UiText", "id": i, "fields": {"Text": text, "FontSize": size, "Color": color, "Alignment": align, "Wrap": True}},
        ]}])
    return n


def sprite(name, i, picture, pos, size, z=-0.001, enabled=True, color="#FFFFFF", order=1, rotation=None):
    """A picture of `size` units across (the sprites are 1.28 units at scale 1)."""
    s = size / 1.28 if picture else size
    fields = {"Color": color, "SortingOrder": order}
    if picture:
        fields["Sprite"] = asset(picture)
    c = {"type": "SpriteVisual", "fields": fields}
    if i:
        c["id"] = i
    if not enabled:
        c["enabled"] = False
    scale = [s, s, 1] if isinstance(size, (int, float)) else [size[0], size[1], 1]
    return node(name, [pos[0], pos[1], z], rotation, scale, [c])


def back(color, pos, size):
    return node("Back", [pos[0], pos[1], 0], None, [size[0], size[1], 1],
                [{"type": "SpriteVisual", "fields": {"Color": color, "SortingOrder": 0}}])


def bubble_doc(kind, sent, tick=False):
    x = 0.02 if sent else -0.02
    color = SENT if sent else RECEIVED
    comps = []
    children = [back(color, (x, 0), (0.12, 0.042))]
    if kind == "photo":
        children = [back(color, (x, 0), (0.076, 0.07)), sprite("Photo", "photo", "Sprites/MiniGames/Disc", (x, 0), 0.064, order=2)]
        comps = [{"type": "PhotoMessageBubble", "fields": {"Photo": ref("photo")}}]
    else:
        children += [words("Words", "words", 226, 76, pos=(x + 0.0005, 0)),
                     sprite("Emoji", "emoji", "Sprites/Phone/Heart", (x, 0), 0.034, enabled=False, order=2)]
        fields = {"Text": ref("words"), "Emoji": ref("emoji")}
        if tick:
            children.append(sprite("Tick", "tick", "Sprites/Phone/TickGrey", (x + 0.052, -0.014), 0.011, z=-0.002, order=3))
            fields.update({"seenTick": ref("tick"), "blueTick": asset("Sprites/Phone/TickBlue")})
            comps = [{"type": "LanaMessageBubble", "fields": fields}]
        else:
            comps = [{"type": "MessageBubble", "fields": fields}]
    return {"nodes": [node("Bubble", components=comps, children=children)]}


BUBBLES = {
    "ReceivedBubble": ("text", False, False),
    "SentBubble": ("text", True, False),
    "SentTickBubble": ("text", True, True),
    "PhotoBubble": ("photo", True, False),
}


def bubble_templates():
    for name, (kind, sent, tick) in BUBBLES.items():
        yield Json("Kit/Props/Phones/%s.json" % name, bubble_doc(kind, sent, tick),
                   "A chat bubble template of the phones, in chat-app units (the chat is turned and scaled up in the phone).")


# ---------------------------------------------------------------- the phones

PHONE_TYPES = {"chat": "MessagePhone", "lana": "LanaMessagePhone", "amber": "AmberMessagePhone"}


def in_chat(pos, z=-0.004):
    """A phone-unit point (x, y) inside the chat app, which is turned half a turn and scaled up."""
    return [-pos[0] / CHAT_SCALE, -pos[1] / CHAT_SCALE, z]


TAN_V = math.tan(math.radians(30))  # the story camera's 60 degree vertical field of view
PHONE_FILLS = 0.62  # of the window's height: from under the top bar to above the speech bubble and its name tag
PHONE_CENTRE = 0.16  # of the window's half height above the middle: the foot stays clear of the speech bubble


def story_view(at, eye, scale=0.08):
    """Where a story camera looks at a chat phone held at `at` with its screen towards `eye`: square on
    to the screen, far enough for the whole phone to fit between the top bar and the speech bubble,
    and aimed under the phone's middle so it sits in the picture's upper part, where the newest
    message (at the foot of the screen) is read above the lines spoken about it. Returns the
    camera's position and the point it aims at."""
    away = [eye[k] - at[k] for k in range(3)]
    length = math.sqrt(sum(a * a for a in away))
    away = [a / length for a in away]
    # The camera's up: the world's up, square to the line of sight.
    up = [-away[1] * away[k] for k in range(3)]
    up[1] += 1
    up_length = math.sqrt(sum(u * u for u in up))
    up = [u / up_length for u in up]
    distance = 2 * scale / (PHONE_FILLS * 2 * TAN_V)
    shift = distance * TAN_V * PHONE_CENTRE
    aim = [at[k] - up[k] * shift for k in range(3)]
    return [round(aim[k] + away[k] * distance, 4) for k in range(3)], [round(a, 4) for a in aim]


def phone(kind="chat", name="Phone", position=(0, 0, 0), rotation=(0, 0, 0), scale=0.08, prefix="phone",
          contact="Lana", avatar="Sprites/Phone/AvatarLana", photos=None, sound_record="Message"):
    """A phone prop. Ids: <prefix> (the phone component), <prefix>Chat, <prefix>Gallery, and for the
    gallery phone <prefix>Photo<n> for each photo (name, picture, changed picture, correct)."""
    chat_id = prefix + "Chat"
    inv = 1 / CHAT_SCALE
    header = node("Header", in_chat((0, 0.79)), [0, 0, 180], [inv, inv, 1], children=[
        sprite("Bar", None, None, (0, 0), [0.92, 0.3], z=0, color="#5B6B8A", order=0),
        sprite("Avatar", prefix + "Avatar", avatar, (-0.3, 0), 0.22, order=1),
        words("Author", prefix + "Author", 420, 100, contact, 64, pos=(0.16, 0), scale=0.0012, color="#FFFFFF"),
    ])
    chat = node("Chat", [0, 0, -0.012], [0, 0, 180], [CHAT_SCALE, CHAT_SCALE, CHAT_SCALE], children=[header], id=chat_id)
    children = [
        part("Body", "Cube", "#1C1C24", [0, 0, 0.05], [1.0, 2.0, 0.1]),
        part("Screen", "Cube", SCREEN, [0, 0, -0.002], [0.92, 1.86, 0.01], Unlit=True),
        part("Camera Dot", "Sphere", "#0A0A10", [0, 0.96, -0.004], [0.04, 0.04, 0.01], Unlit=True),
        chat,
        node("Message Spot", [0, -0.98, -0.012], id=prefix + "MessageSpot"),
        # The highest a bubble's middle may go: the tallest bubble (a photo) still ends under the contact bar.
        node("Bubble Top", [0, 0.44, -0.012], id=prefix + "BubbleTop"),
        node("Photo Spot", [0, -1.1, -0.012], id=prefix + "PhotoSpot"),
    ]
    template_for = {"chat": "SentBubble", "lana": "SentTickBubble", "amber": "SentBubble"}
    fields = {
        "sentMessageTemplate": asset("Kit/Props/Phones/" + template_for[kind]),
        "receivedMessageTemplate": asset("Kit/Props/Phones/ReceivedBubble"),
        "nudePhotoMessageTemplate": asset("Kit/Props/Phones/PhotoBubble"),
        "messagePosition": ref(prefix + "MessageSpot"), "photoPosition": ref(prefix + "PhotoSpot"), "visibleTop": ref(prefix + "BubbleTop"),
        "messageApp": ref(chat_id), "author": ref(prefix + "Author"), "avatar": ref(prefix + "Avatar"),
        "kimAvatar": asset("Sprites/Phone/AvatarKim"),
        "hearthEmoji": asset("Sprites/Phone/Heart"), "tombstoneEmoji": asset("Sprites/Phone/Tombstone"),
    }
    if kind == "amber":
        photos = photos or [("Selfie", "PhotoSelfie", None, False), ("Ghost", "PhotoGhost", "PhotoGhostClear", True),
                            ("Cat", "PhotoCat", None, False), ("Pizza", "PhotoPizza", None, False)]
        spots = [(-0.22, 0.3), (0.22, 0.3), (-0.22, -0.2), (0.22, -0.2), (-0.22, -0.7), (0.22, -0.7)]
        gallery_children = [
            sprite("Bar", None, None, (0, 0.79), [0.92, 0.3], z=-0.001, color="#2E3446", order=0),
            words("Title", prefix + "GalleryTitle", 420, 100, "Photos", 64, pos=(0, 0.79), scale=0.0012, color="#FFFFFF", align="Center"),
        ]
        refs = []
        for n, (label, picture, changed, correct) in enumerate(photos):
            pid = "%sPhoto%d" % (prefix, n + 1)
            refs.append(ref(pid))
            photo_fields = {"isCorrect": correct}
            if changed:
                photo_fields["changedPSprite"] = asset("Sprites/Phone/" + changed)
            x, y = spots[n]
            gallery_children.append(node(label + " Photo", [x, y, -0.004], None, [0.4 / 1.28, 0.4 / 1.28, 1], [
                {"type": "SpriteVisual", "fields": {"Sprite": asset("Sprites/Phone/" + picture), "SortingOrder": 1}},
                {"type": "CollisionBox", "fields": {"Size": [1.28, 1.28, 0.05]}},
                {"type": "SendPhotoGamePhoto", "id": pid, "fields": photo_fields},
            ]))
        children.append(node("Gallery", [0, 0, -0.012], children=gallery_children, id=prefix + "Gallery", active=False))
        children.append(sound_holder("Message Sound", prefix + "MessageSound", sound_record))
        fields.update({"galery": ref(prefix + "Gallery"), "Photos": refs, "messageSound": ref(prefix + "MessageSound")})
    comp = {"type": PHONE_TYPES[kind], "id": prefix, "fields": fields}
    return node(name, list(position), list(rotation), [scale, scale, scale], [comp], children)


def bubble_popup(name="Speech Pop-Up", position=(0, 0, 0), i="popup", text="...", scale=0.004):
    """A speech bubble on a prop: a world canvas with a rounded back and its label."""
    return node(name, list(position), None, [scale, scale, scale], [
        {"type": "UiCanvas", "fields": {"Mode": "World"}},
        {"type": "UiRect", "fields": {"SizeDelta": [360, 140]}},
        {"type": "BubblePopUp", "id": i, "fields": {"bubbleLabel": ref(i + "Label")}},
    ], [
        {"name": "Back", "components": [
            {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}},
            {"type": "UiImage", "fields": {"Sprite": asset("Sprites/Ui/Panel"), "Kind": "Sliced", "SliceBorder": [16, 16, 16, 16], "Color": "#FFFFFFEE"}},
        ]},
        {"name": "Label", "components": [
            {"type": "UiRect", "fields": {"SizeDelta": [330, 120]}},
            {"type": "UiText", "id": i + "Label", "fields": {"Text": text, "FontSize": 40, "Color": INK, "Alignment": "Center"}},
        ]},
    ])


def kit_templates():
    yield Json("Kit/Props/Phones/ChatPhone.json", {"nodes": [phone("chat", "Chat Phone")]},
               "A chat phone (MessagePhone): sent and received bubbles, emoji, photos, the contact's name and picture.")
    yield Json("Kit/Props/Phones/LanaPhone.json", {"nodes": [phone("lana", "Lana's Phone")]},
               "A chat phone whose sent bubbles carry read ticks (LanaMessagePhone).")
    yield Json("Kit/Props/Phones/AmberPhone.json", {"nodes": [phone("amber", "Amber's Phone", contact="Kim", avatar="Sprites/Phone/AvatarKim")]},
               "A chat phone with a photo gallery (AmberMessagePhone); the send-photo game picks its pictures.")
    yield Json("Kit/Props/SpeechPopUp.json", {"nodes": [bubble_popup()]},
               "A speech bubble on a prop (BubblePopUp): level steps give it a text key.")


# ---------------------------------------------------------------- the phone-camera overlay

def corner_marks(rect, image):
    """The viewfinder's four corner brackets."""
    marks = []
    for sx in (-1, 1):
        for sy in (-1, 1):
            x, y = sx * 410, 90 + sy * 640
            marks.append(rect("Mark H", (x - sx * 40, y), (90, 8), components=[image("#FFFFFFB0")]))
            marks.append(rect("Mark V", (x, y - sy * 40), (8, 90), components=[image("#FFFFFFB0")]))
    return marks


# The phone frame's opaque bars round the camera view (reference pixels): sides, top and bottom.
FRAME_SIDE, FRAME_TOP, FRAME_BOTTOM = 60, 120, 300

# The part of the view the phone's frame leaves open (viewport units, y up): lower-left, upper-right.
OVERLAY_OPENING = ((FRAME_SIDE / 1080, FRAME_BOTTOM / 1920), (1 - FRAME_SIDE / 1080, 1 - FRAME_TOP / 1920))


def overlay(prefix):
    """The phone-camera overlay (UIRecordLanaPhone) as a screen canvas: the phone's frame around the
    view, the camera button, the recording mark and the time. Ids: <prefix> (the component),
    <prefix>Button, <prefix>Canvas."""
    rect, image, text = gallery.rect, gallery.image, gallery.text
    frame = "#101018F2"
    children = [
        rect("Frame Top", (0, -FRAME_TOP // 2), (1080, FRAME_TOP), (0.5, 1), components=[image(frame)]),
        rect("Frame Bottom", (0, FRAME_BOTTOM // 2), (1080, FRAME_BOTTOM), (0.5, 0), components=[image(frame)]),
        rect("Frame Left", (FRAME_SIDE // 2, 0), (FRAME_SIDE, 1920), (0, 0.5), components=[image(frame)]),
        rect("Frame Right", (-FRAME_SIDE // 2, 0), (FRAME_SIDE, 1920), (1, 0.5), components=[image(frame)]),
        *corner_marks(rect, image),
        rect("Rec", (140, -60), (200, 80), (0, 1), i=prefix + "Rec", active=False, children=[
            rect("Dot", (-60, 0), (44, 44), components=[image("#E8303A", "Disc")]),
            rect("Label", (30, 0), (120, 70), components=[text("REC", 44, "#FFFFFF")]),
        ]),
        rect("Time", (0, -60), (300, 80), (0.5, 1), components=[text("00:00", 52, "#FFFFFF", i=prefix + "Time")], i=prefix + "TimeNode", active=False),
        rect("Button", (0, 150), (190, 190), (0.5, 0), i=prefix + "Button", components=[
            image("#FFFFFF", "Sprites/Phone/Shutter"),
            {"type": "UiButton"},
        ]),
    ]
    comp = {"type": "UIRecordLanaPhone", "id": prefix, "fields": {
        "clickButton": ref(prefix + "Button"), "recButtonSprite": asset("Sprites/Phone/RecStop"),
        "recImage": ref(prefix + "Rec"), "buttonRecImage": asset("Sprites/Phone/RecButton"),
        "timeText": ref(prefix + "Time"), "isRec": False, "elapsedTime": 0}}
    n = gallery.canvas("Phone Camera", prefix + "Canvas", children, order=gallery.GAME_CANVAS_ORDER)
    n["components"].append(comp)
    return n


def build():
    yield from sprites()
    yield from bubble_templates()
    yield from kit_templates()
