"""The lightning boss's levels, 30 and 60: arenas where the boss's field of bolts takes the floor around it, so
the fight is played from the walls, the platforms and the ceiling, with dives onto the hood between attacks.

The boss stands on its first position and jumps to the next after each lost point; its field reaches about 3.4
either side of it and a little over its shoulders, so every position leaves a safe side of the room.
"""

from . import boss_venom as B
from . import traps as T
from . import enemy_variants as V

IN = 3.8


def _boss(room, start, then):
    """The boss at start (x, ground top), jumping to the two places in then after its first and second lost point."""
    B.place(room, start[0], start[1], then)
    room.spawn("Boss", start[0], start[1])
    return room


def rooms(Room):
    out = []

    # 30: the first lightning boss. An arena with a platform on each side; the boss starts on the floor at the
    # right, then jumps up to the right platform and across to the left one. The floor under it, and then the
    # platform it stands on, are its field's; the other side of the room and the ceiling are the hero's.
    l30 = Room("Levels/Level 30", bg=2, hero_x=-3.0, note="the lightning boss: floor, then the right platform, then the left")
    l30.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l30.platform("PlatformLeft", -IN, -1.6, 7.0).platform("PlatformRight", 1.6, IN, 7.0)
    _boss(l30, (2.0, 0.0), [(2.7, 7.0), (-2.7, 7.0)])
    l30.moves = ["flights to both walls", "flights to the platforms", "flight to the ceiling", "slide along the floor"]
    l30.fight = ("the lightning boss: its field of bolts takes the floor or the platform round it half a second into "
                 "every attack; three blows between attacks, from the side it leaves free or down from the ceiling")
    out.append(l30)

    # 60: the lightning boss again, harder: a sword guard holds the left platform where the boss ends, an axe
    # thrower on a high shelf throws at a hero who waits, and a bolt guards the way along the ceiling.
    l60 = Room("Levels/Level 60", bg=5, hero_x=-3.0, anchors=(0.8, 6.0, 8.0),
               note="the lightning boss with a sword guard, an axe thrower and a bolt under the ceiling")
    l60.floor().left_wall(top=17.0).right_wall(top=17.0).ceiling(bottom=15.0)
    l60.platform("PlatformLeft", -IN, -1.6, 7.0).platform("PlatformRight", 1.6, IN, 7.0)
    l60.platform("Shelf", -IN, -2.2, 12.0)
    _boss(l60, (2.0, 0.0), [(2.7, 7.0), (-0.6, 0.0)])
    l60.enemy(-2.4, 7.0, armed=True, facing=1)
    V.place_thrower(l60, V.AXE_THROWER, -3.0, 12.0, 1)
    l60.place("Traps", T.lightning("Lightning_1", 1.2, 13.6, length=2.2, across=True))
    l60.moves = ["flights to both walls", "flights to the platforms", "flight to the shelf", "flight to the ceiling",
                 "slide along the floor"]
    l60.fight = ("the lightning boss with company: a sword guard on the left platform, an axe thrower on the shelf "
                 "above it and a bolt under the ceiling; the boss ends on the middle of the floor, its field over all of it but the right wall's foot")
    out.append(l60)
    return out
