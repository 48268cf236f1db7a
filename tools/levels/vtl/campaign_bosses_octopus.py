"""The slamming boss's campaign levels 40 and 70 (level 10, its first arena, is in levels.py).

Each level is a Room (from levels.py, passed in) with the boss and its three positions placed with Room.place.
The slam kills a hero standing in front of the boss up to about three units away and cracks a wall it meets,
so every position leaves a way to reach the boss from above or from the side it is not facing.
"""

from . import boss_octopus as BO
from . import enemy_variants as V

IN = 3.8


def _boss(room, positions):
    x, top = positions[0]
    for obj in BO.place(x, top, positions):
        room.place("Bosses", obj)


def rooms(Room):
    out = []

    # 40: a tall shaft. The boss starts on the floor at the right, jumps up onto a slab in the middle, and last
    # onto a high ledge against the right wall, where its slam cracks the wall. A sword guard stands on a
    # shelf on the left, beside the hero's way up.
    l40 = Room("Levels/Level 40", bg=5, hero_x=-3.0, anchors=(0.8, 6.0, 8.5),
               note="boss shaft: a slab in the middle, a high ledge on the right, a guarded shelf on the left")
    l40.floor().left_wall(top=18.0).right_wall(top=18.0).ceiling(bottom=15.0)
    l40.platform("Slab", -1.25, 1.25, 4.5)
    l40.platform("LedgeRight", 1.5, IN, 9.0)
    l40.platform("ShelfLeft", -IN, -2.0, 7.0)
    _boss(l40, [(2.0, 0.0), (0.0, 4.5), (2.65, 9.0)])
    l40.enemy(-2.9, 7.0, armed=True, facing=1)
    l40.moves = ["flights to both walls", "flight to the slab", "flight to the shelf", "flight to the high ledge", "flight to the ceiling"]
    l40.fight = ("the boss climbs the shaft as it is hit (floor, slab, high ledge by the wall), a sword guard on the "
                 "left shelf; its slam reaches three units ahead")
    out.append(l40)

    # 70: the campaign's last peak. A wide hall with two side platforms and a high perch in the middle; the boss
    # goes from the floor to the left platform and then up to the perch. A sword guard holds the right platform
    # and an axe thrower the high shelf on the right, so no resting place is safe for long.
    l70 = Room("Levels/Level 70", bg=6, hero_x=-3.0, anchors=(0.8, 6.0, 8.5),
               note="the last peak: the boss in a hall of platforms, a sword guard and an axe thrower around it")
    l70.floor().left_wall(top=18.0).right_wall(top=18.0).ceiling(bottom=15.0)
    l70.platform("PlatformLeft", -IN, -1.4, 5.0)
    l70.platform("PlatformRight", 1.4, IN, 5.0)
    l70.platform("Perch", -1.1, 1.1, 10.0)
    l70.platform("ShelfRight", 2.2, IN, 11.0)
    _boss(l70, [(1.0, 0.0), (-2.6, 5.0), (0.0, 10.0)])
    l70.enemy(2.7, 5.0, armed=True)
    V.place_thrower(l70, V.AXE_THROWER, 3.0, 11.0, -1)
    l70.moves = ["flights to both walls", "flights to the platforms", "flight to the perch", "flight to the shelf", "flight to the ceiling"]
    l70.fight = ("the boss on the floor, then on the left platform, then high on the perch; a sword guard on the "
                 "right platform and an axe thrower on the high shelf keep the hero moving")
    out.append(l70)
    return out
