"""Campaign levels built around crates, weights, log piles and cracking rocks.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
"""


def rooms(Room):
    return []
