"""Campaign levels 26 to 29 and 31: harder combinations of every kind of level object and enemy.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
Every level closes the plain line at its main enemy with an object: a rock or a gate seals a passage, a low roof
keeps a shield's glass toward the hero, a crate or a weight does what the web cannot.
"""

from . import enemy_variants as V
from . import traps as T
from .props import place_box, place_rock, place_weight, place_wood_log

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=1):
    return V.place_thrower(room, template, x, top, facing)


def _gate(room, name, x, switch_at, top):
    """A gate in a divider wall at x that runs from the gate's lintel up to `top`; its switch at switch_at.
    The divider is split in two so each face lands, and the lintel's underside is a ceiling; with `top` at the
    lintel's top there is no divider, only the lintel under a roof."""
    lintel = T.GATE_HEIGHT
    room.add("celing", name + "Lintel", x - 0.3, x + 0.3, lintel, lintel + 0.4)
    if top > lintel + 0.4:
        room.add("wall_right", name + "DividerL", x - 0.3, x, lintel + 0.4, top)
        room.add("wall_left", name + "DividerR", x, x + 0.3, lintel + 0.4, top)
    for n in T.gate(name, x, 0.0, switch_at):
        room.place("Gates", n)
    return room


def rooms(Room):
    out = []

    # 26: a cracked rock seals the low passage under a roof, a sword guard waits inside, and an axe thrower on
    # the roof throws at whoever works the rock: meet the axe or take the thrower first, then shatter the rock.
    l26 = Room("Levels/Level 26", bg=2, hero_x=-3.0, note="a rock seals the passage under a roof; an axe thrower on the roof")
    l26.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l26.platform("Roof", 0.0, IN, 3.8)
    l26.place("Props", place_rock("CrackingRock_1", 0.6, 0.0))
    l26.enemy(2.8, 0.0, armed=True)
    _thrower(l26, V.AXE_THROWER, 2.6, 3.8, facing=-1)
    l26.moves = ["a web pull on the rock (it shatters)", "slide along the floor into the passage", "flight to the roof",
                 "meet the axe in flight", "flights to both walls", "flight to the ceiling"]
    l26.fight = "a rock and a thrower: the guard in the passage is out of reach until the rock is shattered, while the axe thrower on the roof keeps throwing"
    out.append(l26)

    # 27: a gate shuts the right part of the room; a crate waits before it and a sword guard stands just past
    # it, where landing means being cut down. A bomb thrower on a shelf above the start lobs bombs at a hero
    # at rest. Work the switch, then let the crate go through the passage at the guard.
    l27 = Room("Levels/Level 27", bg=4, hero_x=-3.0, note="a crate before a gate, a sword guard past it, a bomber overhead")
    l27.floor().left_wall().right_wall().ceiling(bottom=11.0)
    _gate(l27, "Gate_1", 0.8, (0.15, 6.0), 11.0)
    l27.platform("Shelf", -IN, -2.0, 7.0)
    l27.place("Props", place_box("Box_1", -0.5, 0.0))
    l27.enemy(2.0, 0.0, armed=True).enemy(3.2, 0.0)
    _thrower(l27, V.BOMB_THROWER, -3.0, 7.0, facing=1)
    l27.moves = ["web on the switch (the gate opens)", "slide along the floor (pulls the crate through the passage)",
                 "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l27.fight = "a gate and a crate: nothing reaches past the gate until its switch is worked; then the crate, pulled through the passage, takes the sword guard from out of its reach; a bomber overhead punishes waiting"
    out.append(l27)

    # 28: a shield enemy walks a tunnel under a low roof, its glass toward the hero's start; there is no room
    # over its head, so the only way in is its back, down the open shaft at the tunnel's far end. On the roof
    # a sword guard stands under a hanging weight, over the way round.
    l28 = Room("Levels/Level 28", bg=5, hero_x=3.0, note="a shield in a tunnel, its back to an open shaft; a weight over the guard on the roof")
    l28.floor().left_wall().right_wall().ceiling(bottom=12.0)
    l28.platform("Roof", -2.2, 1.4, 3.2)
    _shield(l28, -0.6, 0.0, -1.4, 0.4)
    l28.enemy(-0.4, 3.2, armed=True, facing=1)
    l28.place("Props", place_weight("Weight_1", -0.4, 12.0, 6.4))
    l28.moves = ["bounce off the glass", "flight to the roof", "flight through the rope", "flight down the shaft",
                 "slide along the floor into the tunnel", "flights to both walls", "flight to the ceiling"]
    l28.fight = "a shield under a low roof: its glass closes the tunnel's mouth and the roof its head; the weight takes the guard over it, the shaft behind leads to its back"
    out.append(l28)

    # 29: an enemy waits behind a log pile in a low passage, and spikes cover the floor in front of it, so the
    # way in is a flight from the left wall down through the pile. On a shelf over the start a thrower
    # sheltered in its crate throws axes at a hero who waits: its first blow only bursts the crate.
    l29 = Room("Levels/Level 29", bg=3, hero_x=-3.0, note="logs in a low passage behind spikes; a sheltered thrower on a shelf over the start")
    l29.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l29.platform("Roof", 0.4, IN, 4.2)
    l29.place("Props", place_wood_log("WoodLog_1", 1.2, 0.0))
    l29.enemy(3.0, 0.0)
    for n in T.spikes("Spikes", -1.8, -0.2, 0.0):
        l29.place("Traps", n)
    l29.platform("Shelf", -IN, -1.8, 6.2)
    _thrower(l29, V.AXE_CRATE, -2.9, 6.2, facing=1)
    l29.moves = ["flight from the left wall into the passage (through the log pile)", "bounce off the crate",
                 "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l29.fight = "logs, spikes and a sheltered thrower: the floor before the passage kills, the pile stands in the way in, and the thrower's crate takes the first blow"
    out.append(l29)

    # 31: the last of these rooms asks for everything: a bomb thrower on a high shelf under a hanging weight
    # lobs bombs at a hero who waits; the gate's switch sits high on the right wall past a bolt; behind the
    # gate a rock seals the guard's corner under a low roof.
    l31 = Room("Levels/Level 31", bg=6, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="a bomber under a weight, a switch past a bolt, a gate and a rock before the guard")
    l31.floor().left_wall(top=17.0).right_wall(top=17.0).ceiling(bottom=15.0)
    _gate(l31, "Gate_1", 0.8, (3.45, 8.4), 5.0)
    l31.platform("Roof", 0.5, IN, 5.8)
    l31.add("celing", "Pillar", 1.4, 2.6, 3.0, 5.0)   # down from the roof onto the rock, so nothing passes over it
    l31.place("Props", place_rock("CrackingRock_1", 2.0, 0.0))
    l31.enemy(3.1, 0.0, armed=True)
    l31.place("Traps", T.lightning("Lightning_1", 1.2, 7.2, length=2.2))
    l31.platform("Shelf", -IN, -1.6, 9.0)
    _thrower(l31, V.BOMB_THROWER, -2.8, 9.0, facing=1)
    l31.place("Props", place_weight("Weight_1", -2.8, 15.0, 11.4))
    l31.moves = ["flight through the rope (the weight falls on the bomber)", "web on the switch (past the bolt)",
                 "slide through the passage", "a web pull on the rock", "flight to the shelf", "flight to the roof",
                 "flights to both walls", "flight to the ceiling"]
    l31.fight = "everything: a bomber under a weight, a switch past a bolt, a gate, and a rock before the guard under a low roof"
    out.append(l31)
    return out
