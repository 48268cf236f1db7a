"""Campaign levels built around lightning traps, spikes, gates with switches, cash and candies.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
"""


def rooms(Room):
    return []
