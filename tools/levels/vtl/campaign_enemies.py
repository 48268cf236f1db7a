"""Campaign levels built around shield enemies, throwers and their weapons, sheltering crates, explosions.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
"""


def rooms(Room):
    return []
