"""Campaign levels 36 to 39: harder combinations of every kind of level object and enemy.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
"""


def rooms(Room):
    return []
