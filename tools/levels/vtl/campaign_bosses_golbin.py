"""The bomb boss's arenas: levels 20 and 50.

Each is a Room (from levels.py, passed in) with the goblin on its board (boss_golbin.place) and its three
positions: where the fight starts, where the board carries it after the first hit and after the second. A hit is
a flight through the rider; its bombs home in on a hero at rest, and a flight through a bomb sends it home.
"""

from . import boss_golbin as G
from . import enemy_variants as V
from .props import place_box

IN = 3.8


def _boss(room, positions):
    (x, y) = positions[0]
    for n in G.place(x, y, positions):
        room.place("Bosses", n)


def rooms(Room):
    out = []

    # 20: the first meeting. A wide hall with a shelf on each side; the board starts over the right of the floor,
    # then crosses to the left shelf and to the right shelf. Both walls and the ceiling are there to swing from,
    # so a line through the rider is never far.
    l20 = Room("Levels/Level 20", bg=3, hero_x=-2.9, anchors=(0.8, 6.0, 8.0),
               note="the bomb boss on its board: a wide hall with a shelf on each side")
    l20.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l20.platform("ShelfLeft", -IN, -2.0, 6.5).platform("ShelfRight", 2.0, IN, 6.5)
    _boss(l20, [(1.6, 0.0), (-1.2, 3.2), (1.2, 3.2)])
    l20.moves = ["flights to both walls", "flights to the shelves", "flight to the ceiling", "slide along the floor",
                 "flight through a bomb"]
    l20.fight = ("the bomb boss: three flights through the rider as the board carries it from the floor to mid-air "
                 "on either side; a hero at rest meets its homing bombs, a flight through one sends it home")
    out.append(l20)

    # 50: the board rides higher and guards come with it: a sword on each shelf and a bomb thrower on a ledge
    # under the ceiling, so every rest between the flights is short.
    l50 = Room("Levels/Level 50", bg=5, hero_x=-2.9, anchors=(0.8, 6.0, 9.0),
               note="the bomb boss again, with two sword guards on the shelves and a bomber under the ceiling")
    l50.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    l50.platform("ShelfLeft", -IN, -2.0, 6.0).platform("ShelfRight", 2.0, IN, 6.0)
    l50.platform("Ledge", -0.8, 0.8, 10.5)
    l50.enemy(-3.0, 6.0, armed=True, facing=1).enemy(3.0, 6.0, armed=True)
    V.place_thrower(l50, V.BOMB_THROWER, 0.2, 10.5, -1)
    l50.place("Props", place_box("Box_1", -0.9, 0.0))
    _boss(l50, [(1.4, 0.0), (-1.3, 3.0), (1.3, 7.0)])
    l50.moves = ["flights to both walls", "flights to the shelves", "flight to the ledge", "flight to the ceiling",
                 "slide along the floor (pulls the crate)", "flight through a bomb"]
    l50.fight = ("the bomb boss with guards: swords on both shelves and a bomber on the ledge; the board climbs from the "
                 "floor to mid-air and then high on the right, over the right shelf's guard")
    out.append(l50)
    return out
