#!/usr/bin/env python3
"""Writes the three episodes into content/: every level template under Levels/E1..E3, their choice
records under Data/Choices, the episode records and the episode list (with the placeholders at both
ends), and the episodes' lines in the text table (keys "e<ep>_l<lv>_<what>"; other keys are left as
they are). Each level's mini-game comes from that game's gallery set-up (dressing.capture), so the
episodes play the games exactly as the gallery and its bots do.

Run from the repository root after make_kit.py and make_minigames.py:

    python3 tools/ContentKit/make_episodes.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import dressing  # noqa: E402
import episode1  # noqa: E402
import episode2  # noqa: E402
import episode3  # noqa: E402
import make_kit as kit  # noqa: E402
import story  # noqa: E402
from make_kit import asset  # noqa: E402

CONTENT = os.path.join(HERE, "..", "..", "content")

EPISODES = [
    # id, record name (part of saved keys: never rename), title, main character, module
    (1, "E1", "The Hollow House", "Alice", episode1),
    (2, "E2", "The Masquerade", "Amber", episode2),
    (3, "E3", "Tillowby Hall", "Alice", episode3),
]


HEADER = "// Made by tools/ContentKit/make_episodes.py: change the script and run it again rather than editing this file.\n"


def write(path, doc, note=""):
    """The kit's writer under this script's own header."""
    saved = kit.HEADER
    kit.HEADER = HEADER
    try:
        kit.write(path, doc, note)
    finally:
        kit.HEADER = saved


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


def main():
    setups = dressing.capture()
    built = {}
    for episode_id, record, title, main_key, module in EPISODES:
        levels = module.levels(setups)
        levels[-1].final = True
        for lv in levels:
            write("Levels/E%d/%s.json" % (episode_id, lv.template), lv.document(),
                  "Episode %d, level %d: %s." % (episode_id, lv.number, lv.name))
        write("Data/Episodes/%s.json" % record, episode_record(episode_id, title, main_key, levels),
              "Episode %d, %s. Saved progress keys embed this record's asset name (\"%s\"): never rename the file." % (episode_id, title, record))
        built[episode_id] = levels
    for path, doc in story.CHOICES.items():
        write(path + ".json", doc)
    last = len(EPISODES) + 1  # the closing placeholder
    write("Data/Episodes/E0.json", placeholder(0), "Placeholder before the first episode: never played, never unlocked.")
    write("Data/Episodes/E%d.json" % last, placeholder(last), "Placeholder after the last episode: \"no next episode\".")
    write("Data/EpisodeDataStore.json", {"type": "EpisodeDataStore", "fields": {
        "EpisodeDataList": [asset("Data/Episodes/E%d" % k) for k in range(last + 1)],
        "EpisodeUITemplate": asset("Screens/EpisodeCard"),
    }}, "The episode list. Entry k is the episode whose id is k: index 0 and the entry after the last real episode are placeholders, and the code relies on both.")
    story.write_texts(os.path.join(CONTENT, "Texts", "TextTable.json"), ("e1_", "e2_", "e3_"))
    for episode_id, levels in built.items():
        print("episode %d: %d levels" % (episode_id, len(levels)))
    print("%d lines in the text table" % len(story.TEXTS))


if __name__ == "__main__":
    main()
