"""The content kit: node helpers, the character rig and cast, clips and props, the mini-game gallery
and the episodes. make_kit, make_minigames and make_episodes return their documents."""
