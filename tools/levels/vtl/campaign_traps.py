"""Campaign levels built around lightning traps, spikes, gates with switches, cash and candies.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
A gate needs a divider: a wall from its lintel up to the ceiling, split in two so each face lands, with the
lintel's underside a ceiling; the door hides inside it when open.
"""

from . import traps as T

IN = 3.8


def _shell(room, ceiling=10.0):
    room.floor().left_wall().right_wall().ceiling(bottom=ceiling)


def rooms(Room):
    out = []

    l19 = Room("Levels/Level 19", bg=5, hero_x=-3.0, note="a bolt across the floor between the hero and the enemy")
    _shell(l19)
    l19.enemy(2.4, 0.0)
    l19.place("Traps", T.lightning("Lightning_1", 0.0, 1.6, length=3.2))
    l19.moves = ["slide along the floor", "flights to both walls", "flight to the ceiling"]
    l19.fight = "lightning to time: the bolt is lit half the time; go through while it is dark, or over it"
    out.append(l19)

    l21 = Room("Levels/Level 21", bg=3, hero_x=-3.0, note="spikes on the floor under a ledge with the enemy")
    _shell(l21)
    l21.platform("Ledge", 1.2, IN, 4.0)
    l21.enemy(2.6, 4.0)
    for n in T.spikes("Spikes", -1.6, 1.6, 0.0):
        l21.place("Traps", n)
    l21.moves = ["flights to both walls", "flight to the ledge", "flight to the ceiling"]
    l21.fight = "spikes to avoid: the middle of the floor kills; the enemy stands on a ledge beyond them"
    out.append(l21)

    l22 = Room("Levels/Level 22", bg=2, hero_x=-3.0, note="a gate shuts the passage to the enemy; its switch is on the divider")
    _shell(l22)
    T.divider(l22, 0.6, 10.0)
    T.place_gate(l22, "Gate_1", 0.6, (-0.05, 5.0))
    l22.enemy(2.6, 0.0)
    l22.moves = ["web on the switch (the gate opens)", "slide or flight through the passage"]
    l22.fight = "a gate opened by its switch: nothing reaches the enemy until the web has worked the switch"
    out.append(l22)

    l23 = Room("Levels/Level 23", bg=4, hero_x=-3.0, note="two enemies on the floor beyond a strip of spikes, a shelf over the spikes")
    _shell(l23, ceiling=11.0)
    l23.platform("Shelf", -1.0, 1.0, 5.0)
    l23.enemy(2.0, 0.0).enemy(3.0, 0.0, armed=True)
    for n in T.spikes("Spikes", -1.2, 1.2, 0.0):
        l23.place("Traps", n)
    l23.place("Traps", T.lightning("Lightning_1", -2.0, 7.5, length=3.0))
    l23.moves = ["flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l23.fight = "two enemies past the spikes, a sword among them, and a bolt in the way up"
    out.append(l23)

    l24 = Room("Levels/Level 24", bg=1, hero_x=-3.0, note="a gate, and a bolt between the hero and the switch")
    _shell(l24)
    T.divider(l24, 0.8, 10.0)
    T.place_gate(l24, "Gate_1", 0.8, (0.15, 6.5))
    l24.place("Traps", T.lightning("Lightning_1", -1.6, 5.0, length=2.4, across=True))
    l24.enemy(2.8, 0.0, armed=True)
    l24.moves = ["web on the switch", "flight through the passage", "flights to the walls"]
    l24.fight = "the switch is high, behind a bolt; then the passage to a sword enemy"
    out.append(l24)

    l25 = Room("Levels/Level 25", bg=6, hero_x=-3.0, note="everything: a gate, spikes and a bolt, an enemy on each side")
    _shell(l25, ceiling=11.0)
    T.divider(l25, 1.0, 11.0)
    T.place_gate(l25, "Gate_1", 1.0, (0.35, 6.0))
    l25.platform("Ledge", -IN, -2.0, 6.5)
    l25.enemy(-3.0, 6.5, facing=1).enemy(2.8, 0.0)
    for n in T.spikes("Spikes", -1.6, 0.0, 0.0):
        l25.place("Traps", n)
    l25.place("Traps", T.lightning("Lightning_1", -1.0, 3.6, length=2.0, across=True))
    l25.moves = ["flight to the ledge", "web on the switch", "flight through the passage"]
    l25.fight = "a mix: the enemy on the ledge first, then the switch past a bolt, then through the gate over the spikes"
    out.append(l25)
    return out
