"""The character kit, the ghost kit, the room props, the main characters' skins and the kit's records.

Characters are built from primitives on one shared rig (rig.py) with one palette per character
(characters.py); clips are procedural keys on that rig (clips.py), so every body clip keys the same
joints. A main character wears one of its outfits (skins.py): each outfit has its own node under
each joint, and the character's skin control shows the worn one. The parlour level (parlour.py) is
built by make_episodes.py. tools/build-content writes what build() returns.
"""
from ContentBuild.documents import Json

from . import skins
from .characters import CAST, character, ghost
from .clips import ball_thrower_graph, character_clips, ghost_clips, slot_graph, thrower_graph
from .nodes import asset
from .props import PROPS


def build():
    docs = []
    clips, faces = character_clips()
    for name, c in {**clips, **faces}.items():
        docs.append(Json("Animations/Character/%s.json" % name, c))
    for name, c in ghost_clips().items():
        docs.append(Json("Animations/Ghost/%s.json" % name, c))
    docs += [
        Json("Animators/Character.json", slot_graph("Character", "Animations/Character/Idle", "Animations/Character/Blink"),
             "Two body slots and two face slots; the bools pick the slot shown and the speed scales every state."),
        Json("Animators/Ghost.json", slot_graph("Ghost", "Animations/Ghost/Float", "Animations/Ghost/GhostBlink")),
        Json("Animators/Thrower.json", thrower_graph(), "The torch thrower: aims until the trigger, then throws once; the clip's release frame calls OnThrowTorchEvent."),
        Json("Animators/BallThrower.json", ball_thrower_graph(), "The ball thrower: holds the ball until the trigger, then throws once; the clip's release frame calls OnThrowTorchEvent."),
    ]

    for key_ in CAST:
        main = key_ in skins.STORES
        docs.append(Json("Kit/Characters/%s.json" % key_, {"nodes": [character(key_, skinned=main)]}))
        fields = {}
        if main:
            fields = {"SkinDataStore": asset("Data/Skins/%s/Store" % key_), "SkinEvent": asset("Data/Skins/%s/SkinEvent" % key_)}
        docs.append(Json("Data/Characters/%s.json" % key_, {"type": "CharacterData", "fields": fields}))
    docs += skins.records()
    docs += skins.pictures()
    docs.append(Json("Kit/Ghost.json", {"nodes": [ghost()]}))
    docs.append(Json("Data/Characters/Ghost.json", {"type": "CharacterData", "fields": {}}))
    for name, make in PROPS.items():
        docs.append(Json("Kit/Props/%s.json" % name, {"nodes": [make(name)]}))

    docs += [
        Json("Data/Lights/ParlourDusk.json", {"type": "LightSettings", "fields": {"Color": "#9FB4E8", "Intensity": 0.65, "Rotation": [38, -150, 0]}},
             "Moonlight through the window: cool and low."),
        Json("Data/Lights/ParlourLamp.json", {"type": "LightSettings", "fields": {"Color": "#FFE3C0", "Intensity": 1.05, "Rotation": [48, -30, 0]}},
             "The lamp is on: warm and bright."),
        Json("Data/Sounds/Footsteps.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/footsteps")], "Volume": 0.7}}),
        Json("Data/Sounds/Creak.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/whoosh")], "Volume": 0.6, "Pitch": 0.7}}),
        Json("Data/Sounds/GhostWail.json", {"type": "SoundData", "fields": {"AudioClip": [asset("Sounds/ghost")], "Volume": 0.9, "delay": 0.1}}),
    ]
    return docs
