"""Writes the three episodes into content/: every level template under Levels/E1..E3, their choice
records under Data/Choices, the episode records and the episode list (with the placeholders at both
ends), and the episodes' lines in the text table (keys "e<ep>_l<lv>_<what>"; other keys are left as
they are). Each level's mini-game comes from that game's gallery set-up (make_minigames.games), so the
episodes play the games exactly as the gallery and its bots do.

build() returns the documents; tools/build-content writes them.
"""
import os

from ContentBuild.documents import Json

from . import episode1, episode2, episode3, make_minigames, story
from .nodes import asset

EPISODES = [
    # id, record name (part of saved keys: never rename), title, main character, module
    (1, "E1", "The Hollow House", "Alice", episode1),
    (2, "E2", "The Masquerade", "Amber", episode2),
    (3, "E3", "Tillowby Hall", "Alice", episode3),
]


def episode_record(episode_id, title, main, levels):
    return {"type": "EpisodeData", "fields": {
        "episodeId": episode_id,
        "EpisodeSprite": asset("Sprites/Screens/CardE%d" % episode_id),
        "EpisodeBackground": asset("Sprites/Screens/BackdropE%d" % episode_id),
        "episodeResourceId": episode_id,
        "episodeName": title,
        "MainCharacterData": asset("Data/Characters/" + main),
        "levelDataList": [lv.record_entry() for lv in levels],
    }}


def placeholder(episode_id):
    return {"type": "EpisodeData", "fields": {"episodeId": episode_id, "episodeName": "(placeholder)", "isFakeEpisode": True}}


def build(content):
    """content: the content folder, whose text table keeps the rows of other owners."""
    setups = make_minigames.games()
    docs = []
    for episode_id, record, title, main_key, module in EPISODES:
        levels = module.levels(setups)
        levels[-1].final = True
        for lv in levels:
            docs.append(Json("Levels/E%d/%s.json" % (episode_id, lv.template), lv.document(),
                             "Episode %d, level %d: %s." % (episode_id, lv.number, lv.name)))
        docs.append(Json("Data/Episodes/%s.json" % record, episode_record(episode_id, title, main_key, levels),
                         "Episode %d, %s. Saved progress keys embed this record's asset name (\"%s\"): never rename the file." % (episode_id, title, record)))
    for path, doc in story.CHOICES.items():
        docs.append(Json(path + ".json", doc))
    last = len(EPISODES) + 1  # the closing placeholder
    docs += [
        Json("Data/Episodes/E0.json", placeholder(0), "Placeholder before the first episode: never played, never unlocked."),
        Json("Data/Episodes/E%d.json" % last, placeholder(last), "Placeholder after the last episode: \"no next episode\"."),
        Json("Data/EpisodeDataStore.json", {"type": "EpisodeDataStore", "fields": {
            "EpisodeDataList": [asset("Data/Episodes/E%d" % k) for k in range(last + 1)],
            "EpisodeUITemplate": asset("Screens/EpisodeCard"),
        }}, "The episode list. Entry k is the episode whose id is k: index 0 and the entry after the last real episode are placeholders, and the code relies on both."),
        story.text_table(os.path.join(content, "Texts", "TextTable.json"), ("e1_", "e2_", "e3_")),
    ]
    return docs
