"""Campaign levels built around shield enemies, throwers and their weapons, sheltering crates, explosions.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
A shield enemy's glass faces +x while it patrols, so the hero starts on the right where a straight line meets
the glass; its back and its head are the ways in. A thrower's axe or bomb can be met in flight and sent home.
"""

from . import enemy_variants as V

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=1):
    return V.place_thrower(room, template, x, top, facing)


def rooms(Room):
    out = []

    l13 = Room("Levels/Level 13", bg=2, hero_x=3.0, note="the first shield: its glass faces the start, its back and head do not")
    l13.floor().left_wall().right_wall().ceiling()
    _shield(l13, -1.0, 0.0, -2.2, 0.2)
    l13.moves = ["bounce off the glass", "flight to the ceiling", "flight down behind the shield"]
    l13.fight = "a shield enemy walking the floor, glass toward the hero: a line along the floor bounces; from the ceiling or the left wall a flight reaches its head or its back"
    out.append(l13)

    l14 = Room("Levels/Level 14", bg=4, hero_x=-3.0, note="an axe thrower on a platform across the room")
    l14.floor().left_wall().right_wall().ceiling()
    l14.platform("Platform", 1.2, IN, 4.0)
    _thrower(l14, V.AXE_THROWER, 2.6, 4.0, facing=-1)
    l14.moves = ["flight to the platform", "meet the axe in flight", "flight to the right wall"]
    l14.fight = "an axe thrower on a platform: stand still and the axe cuts the hero down; fly at it, or through its axe so the axe goes home"
    out.append(l14)

    l15 = Room("Levels/Level 15", bg=5, hero_x=-3.0, note="a bomb thrower on a high ledge over a sword enemy")
    l15.floor().left_wall().right_wall().ceiling()
    l15.platform("Ledge", 1.0, IN, 6.0)
    _thrower(l15, V.BOMB_THROWER, 2.8, 6.0, facing=-1)
    l15.enemy(1.4, 0.0, armed=True)
    l15.moves = ["slide along the floor", "flight to the ledge", "flight to the ceiling"]
    l15.fight = "a bomb thrower up on a ledge and a sword under it: the blast of a landing bomb kills a hero at rest; take the sword first along the floor, then the ledge"
    out.append(l15)

    l16 = Room("Levels/Level 16", bg=3, hero_x=-3.0, note="an axe thrower sheltered in a crate, and an unarmed guard")
    l16.floor().left_wall().right_wall().ceiling()
    _thrower(l16, V.AXE_CRATE, 2.0, 0.0, facing=-1)
    l16.enemy(-0.4, 0.0)
    l16.moves = ["slide along the floor", "bounce off the crate", "flight to the right wall"]
    l16.fight = "a thrower in a crate behind an unarmed guard: the web cannot take it, the first blow only bursts the crate; a second one kills"
    out.append(l16)

    l17 = Room("Levels/Level 17", bg=1, hero_x=3.0, note="a shield on a platform above an axe thrower")
    l17.floor().left_wall().right_wall().ceiling()
    l17.platform("Platform", -2.6, 0.6, 5.0)
    _shield(l17, -1.0, 5.0, -2.0, 0.0)
    _thrower(l17, V.AXE_THROWER, -2.8, 0.0, facing=1)
    l17.moves = ["slide along the floor", "flight to the ceiling", "flight down onto the platform", "flights to both walls"]
    l17.fight = "an axe thrower on the floor and a shield walking the platform above it: the floor line takes the thrower; the shield from the ceiling or the left wall"
    out.append(l17)

    l18 = Room("Levels/Level 18", bg=5, hero_x=-3.0, anchors=(0.8, 6.0, 10.0),
               note="everything at once: a sheltered thrower, a bomb thrower, a shield and a sword")
    l18.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    l18.platform("Ledge", 1.4, IN, 5.0)
    l18.platform("Shelf", -IN, -1.4, 9.0)
    _thrower(l18, V.AXE_CRATE, 2.8, 5.0, facing=-1)
    _thrower(l18, V.BOMB_THROWER, -2.8, 9.0, facing=1)
    _shield(l18, 0.6, 0.0, -0.6, 2.6)
    l18.enemy(-1.2, 0.0, armed=True)
    l18.moves = ["slide along the floor", "flights to both walls", "flight to a platform", "flight to the ceiling"]
    l18.fight = "a sword and a shield on the floor, a sheltered thrower on the ledge and a bomber on the shelf: every kind at once, each with its own way in"
    out.append(l18)
    return out
