"""Campaign levels 51 to 59: the second half's middle stretch, four to seven enemies a room.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
Every room keeps its main enemies out of the plain shot's reach (sealed behind a rock or a gate, behind glass under
a low roof, in a crate) while the rest of the room keeps the hero moving: bombs for a hero who waits, swords on
the ledges, spikes and bolts in the way. The locks multiply toward level 59.
"""

from . import enemy_variants as V
from . import traps as T
from .props import place_box, place_rock, place_weight

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=-1):
    return V.place_thrower(room, template, x, top, facing)


def _spikes(room, x0, x1, top=0.0):
    for n in T.spikes("Spikes", x0, x1, top):
        room.place("Traps", n)


def rooms(Room):
    out = []

    # 51: a corridor on the left under a roof, sealed by a cracked rock with a pillar down to it, so nothing
    # passes over; two guards wait inside. A bomber on the roof lobs at a hero who waits, and a lookout sits on
    # the shelf over the start.
    l51 = Room("Levels/Level 51", bg=3, hero_x=3.0, note="a rock seals a corridor with two guards; a bomber on its roof")
    l51.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l51.platform("Roof", -IN, 0.4, 5.8)
    l51.add("celing", "Pillar", -0.8, 0.4, 3.0, 5.0)
    l51.place("Props", place_rock("CrackingRock_1", -0.2, 0.0))
    l51.enemy(-2.0, 0.0).enemy(-3.1, 0.0, armed=True, facing=1)
    _thrower(l51, V.BOMB_THROWER, -3.0, 5.8, facing=1)
    l51.platform("Shelf", 1.8, IN, 7.4)
    l51.enemy(3.0, 7.4)
    l51.moves = ["a web pull on the rock (it shatters)", "slide along the floor into the corridor", "flight to the roof",
                 "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l51.fight = "a rock seals a corridor with two guards, a sword among them; a bomber on its roof punishes waiting, a lookout on the shelf"
    out.append(l51)

    # 52: the right half is shut by a gate, a thrower in its crate and a guard behind it. On the left a sword
    # holds the shelf under a hanging weight: cut the rope rather than land in front of it.
    l52 = Room("Levels/Level 52", bg=4, hero_x=-3.0, note="a gate before a sheltered thrower, a weight over the shelf's sword")
    l52.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l52, 0.8, 11.0)
    T.place_gate(l52, "Gate_1", 0.8, (0.15, 6.0))
    l52.platform("Shelf", -IN, -2.0, 6.0)
    l52.enemy(-2.8, 6.0, armed=True, facing=1)
    l52.place("Props", place_weight("Weight_1", -2.8, 11.0, 7.9))
    l52.enemy(1.8, 0.0)
    _thrower(l52, V.AXE_CRATE, 3.0, 0.0)
    l52.platform("Perch", 2.2, IN, 6.5)
    l52.enemy(3.0, 6.5)
    l52.moves = ["web on the switch (the gate opens)", "flight through the rope", "slide through the passage",
                 "bounce off the crate", "flight to the perch", "flights to both walls", "flight to the ceiling"]
    l52.fight = "a gate before a thrower in its crate (two blows) and a perch above it; on this side a weight over the shelf's sword"
    out.append(l52)

    # 53: a shield walks a corridor under a roof too low to fly over it, glass toward the hero, a lip at the
    # roof's end; a weight hangs in the roof's slot. An axe thrower stands on the roof, a sword guards the
    # corridor's mouth, a lookout sits high on the right and a bomber high on the left.
    l53 = Room("Levels/Level 53", bg=1, hero_x=3.0, note="a shield in a low corridor under a slot weight, an axe thrower on its roof")
    l53.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l53.platform("RoofL", -IN, -1.7, 3.05).platform("RoofR", -0.3, 0.4, 3.05)
    l53.add("wall_left", "Lip", 0.2, 0.4, 1.7, 2.25)
    l53.place("Props", place_weight("Weight_1", -1.0, 11.0, 2.3))
    _shield(l53, -2.6, 0.0, -3.0, 0.0)
    _thrower(l53, V.AXE_THROWER, -3.0, 3.05, facing=1)
    l53.enemy(1.3, 0.0, armed=True)
    l53.platform("Shelf", 1.8, IN, 7.2)
    l53.enemy(3.0, 7.2)
    l53.platform("Ledge", -IN, -2.2, 7.6)
    _thrower(l53, V.BOMB_THROWER, -3.0, 7.6, facing=1)
    l53.moves = ["flight to the roof", "flight through the rope", "bounce off the glass", "meet the axe in flight",
                 "flight to the shelf", "flight to the ledge", "flights to both walls", "flight to the ceiling"]
    l53.fight = "a shield sealed in a low corridor: only the weight in the slot, cut as it walks under, takes it; an axe thrower on the roof, a sword at the mouth, a lookout on the shelf and a bomber on the ledge"
    out.append(l53)

    # 54: two gates in a row. The first switch is on this side, past a bolt on the floor; the second is inside
    # the narrow chamber between the gates. A bomber and a lookout watch from over the start.
    l54 = Room("Levels/Level 54", bg=5, hero_x=-3.0, note="two gates in a row, a bolt before the first, a bomber over the start")
    l54.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l54, -0.8, 11.0, name="DividerA")
    T.divider(l54, 1.6, 11.0, name="DividerB")
    for n in T.gate("GateA", -0.8, 0.0, (-1.45, 6.0)) + T.gate("GateB", 1.6, 0.0, (0.95, 6.0)):
        l54.place("Gates", n)
    l54.place("Traps", T.lightning("Lightning_1", -1.8, 1.6, length=3.2))
    l54.platform("Shelf", -IN, -2.4, 7.5)
    _thrower(l54, V.BOMB_THROWER, -3.1, 7.5, facing=1)
    l54.platform("Perch", -IN, -2.6, 4.2)
    l54.enemy(-3.2, 4.2, facing=1)
    l54.enemy(0.4, 0.0)
    l54.enemy(3.2, 0.0, armed=True)
    _thrower(l54, V.AXE_THROWER, 2.4, 0.0)
    l54.moves = ["web on the first switch", "slide through the first passage", "web on the second switch (from the chamber)",
                 "slide through the second passage", "flight to the shelf", "flight to the perch", "flights to both walls"]
    l54.fight = "two gates in a row: the first switch past a bolt, the second only from the chamber between them; an axe thrower and a sword past the second, a bomber and a lookout over the start"
    out.append(l54)

    # 55: the start is a shelf over a spiked floor. A low passage on the right is shut by a stone sill and a
    # crate lying on it, up to the passage's roof: no line gets in until the web drags the crate out (and the
    # hero's touch sends it at the nearest enemy). Two guards wait inside, a bomber holds the roof, a sword the
    # high shelf over the start and a lookout the middle platform. The floor is death.
    l55 = Room("Levels/Level 55", bg=2, hero_x=-3.0, hero_ground=3.0, hero_on="Start", anchors=(0.8, 6.0, 8.0),
               note="a spiked floor, a crate shutting a low passage, a bomber on its roof, a sword over the start")
    l55.floor().left_wall().right_wall().ceiling(bottom=12.0)
    l55.platform("Start", -IN, -2.2, 3.0)
    _spikes(l55, -2.2, 0.6)
    l55.platform("Roof", 0.6, IN, 3.6)
    l55.add("ground", "Sill", 0.6, 1.6, 0.0, 0.9)
    l55.add("celing", "Curtain", 0.6, 1.6, 1.92, 2.8)
    l55.place("Props", place_box("Box_1", 1.1, 0.9))
    l55.enemy(2.4, 0.0).enemy(3.2, 0.0, armed=True)
    _thrower(l55, V.BOMB_THROWER, 3.0, 3.6)
    l55.platform("High", -IN, -2.2, 8.6)
    l55.enemy(-3.0, 8.6, armed=True, facing=1)
    l55.platform("Middle", -0.8, 0.4, 6.6)
    l55.enemy(-0.2, 6.6)
    l55.moves = ["a web pull on the crate (out of the window)", "a crate kick", "flight to the roof", "flight to the middle platform",
                 "flight to the high shelf", "flights to both walls", "flight to the ceiling"]
    l55.fight = "a spiked floor and a crate shutting the low passage's window: drag it out, then the two guards inside; a bomber on the roof, a sword over the start and a lookout between"
    out.append(l55)

    # 56: a gate seals the left chamber, where a shield walks with its glass toward the passage and an axe
    # thrower holds the shelf above it. This side has a bolt across the floor, a guard before the gate and
    # a bomber over the start.
    l56 = Room("Levels/Level 56", bg=6, hero_x=3.0, note="a gate to a shield and an axe thrower, a bolt on this side, a bomber above")
    l56.floor().left_wall().right_wall().ceiling(bottom=12.0)
    T.divider(l56, -0.8, 12.0)
    T.place_gate(l56, "Gate_1", -0.8, (-0.15, 7.0))
    l56.place("Traps", T.lightning("Lightning_1", 1.3, 1.6, length=3.2))
    l56.enemy(0.2, 0.0)
    l56.platform("Ledge", 2.2, IN, 6.5)
    _thrower(l56, V.BOMB_THROWER, 3.1, 6.5)
    l56.platform("Perch", 0.0, 1.2, 8.6)
    l56.enemy(0.6, 8.6)
    _shield(l56, -2.6, 0.0, -3.2, -1.6)
    l56.platform("Shelf", -IN, -2.4, 6.0)
    _thrower(l56, V.AXE_THROWER, -3.1, 6.0, facing=1)
    l56.moves = ["web on the switch (the gate opens)", "slide through the passage", "bounce off the glass",
                 "flight down behind the shield", "meet the axe in flight", "flight to the ledge", "flights to both walls",
                 "flight to the ceiling"]
    l56.fight = "a gate to a shield (its glass to the passage) and an axe thrower over it; a bolt across this side's floor, a guard before the gate, a bomber over the start"
    out.append(l56)

    # 57: spikes down the middle of the floor. A shield walks the far floor, an axe thrower stands on the shelf
    # above it under a hanging weight, a sword holds the right shelf with a crate before it to kick, a bomber
    # and a lookout share the high ledge between, and another lookout keeps the perch over the start.
    l57 = Room("Levels/Level 57", bg=3, hero_x=3.0, note="spikes, a shield, a weight over a thrower, a crate before a sword, a bomber above")
    l57.floor().left_wall().right_wall().ceiling(bottom=12.0)
    _spikes(l57, -0.8, 2.2)
    _shield(l57, -2.6, 0.0, -3.4, -1.6)
    l57.platform("ShelfL", -IN, -2.2, 5.0)
    _thrower(l57, V.AXE_THROWER, -3.1, 5.0, facing=1)
    l57.place("Props", place_weight("Weight_1", -3.1, 12.0, 7.4))
    l57.platform("ShelfR", 1.6, IN, 6.0)
    l57.place("Props", place_box("Box_1", 2.1, 6.0))
    l57.enemy(3.2, 6.0, armed=True)
    l57.platform("Ledge", -0.8, 0.8, 9.0)
    _thrower(l57, V.BOMB_THROWER, 0.4, 9.0, facing=1)
    l57.enemy(-0.4, 9.0, facing=1)
    l57.platform("Perch", 2.4, IN, 9.6)
    l57.enemy(3.1, 9.6)
    l57.moves = ["flight through the rope", "a crate kick", "bounce off the glass", "flight down behind the shield",
                 "flight to the ledge", "flight to the perch", "flights to both walls", "flight to the ceiling"]
    l57.fight = "spikes down the middle: a shield on the far floor, a weight over the thrower's shelf, a crate to kick at the right shelf's sword, a bomber and a lookout on the ledge, one more on the perch"
    out.append(l57)

    # 58: two rocks. The low one seals a passage under a roof with a thrower in its crate and a guard; the high
    # one seals a nook on the ledge where a bomber waits. A sword holds the shelf on the left, behind a bolt,
    # and a lookout the hood over the nook.
    l58 = Room("Levels/Level 58", bg=4, hero_x=-3.0, anchors=(0.8, 6.0, 8.0),
               note="two rocks: one seals a passage with a sheltered thrower, one a bomber's nook; a sword behind a bolt")
    l58.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l58.platform("Roof", 0.0, IN, 3.8)
    l58.place("Props", place_rock("CrackingRock_1", 0.6, 0.0))
    l58.enemy(1.8, 0.0)
    _thrower(l58, V.AXE_CRATE, 3.0, 0.0)
    l58.platform("Ledge", 1.2, IN, 6.5)
    l58.platform("Hood", 1.2, IN, 10.3)
    l58.place("Props", place_rock("CrackingRock_2", 1.8, 6.5))
    _thrower(l58, V.BOMB_THROWER, 3.1, 6.5)
    l58.enemy(2.6, 10.3)
    l58.platform("Shelf", -IN, -2.2, 5.5)
    l58.enemy(-3.0, 5.5, armed=True, facing=1)
    l58.place("Traps", T.lightning("Lightning_1", -1.4, 6.8, length=2.6))
    l58.moves = ["a web pull on the low rock", "slide into the passage", "bounce off the crate", "a web pull on the high rock",
                 "flight into the nook", "flight to the hood", "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l58.fight = "two rocks: the low one before a guard and a thrower in its crate (two blows), the high one before a bomber's nook; a sword behind a bolt, a lookout on the hood"
    out.append(l58)

    # 59: the last before the boss, in a tall room. A gate seals the left chamber: a shield walks its floor, an
    # axe thrower holds the shelf, a lookout the step, a sword the top ledge under a weight. On this side the
    # floor to the gate is spiked and the switch sits past a bolt; a bomber and a sword hold the right ledge, a
    # lookout the perch.
    l59 = Room("Levels/Level 59", bg=5, hero_x=3.0, anchors=(0.8, 6.0, 10.0),
               note="everything: a gate past spikes and a bolt, a shield, an axe thrower, a weight, a bomber")
    l59.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    T.divider(l59, -0.6, 14.0)
    T.place_gate(l59, "Gate_1", -0.6, (0.05, 8.0))
    l59.place("Traps", T.lightning("Lightning_1", 1.2, 6.2, length=2.0, across=True))
    _spikes(l59, 0.5, 2.3)
    _shield(l59, -2.8, 0.0, -3.4, -1.6)
    l59.platform("Shelf", -IN, -2.2, 5.5)
    _thrower(l59, V.AXE_THROWER, -3.1, 5.5, facing=1)
    l59.platform("Top", -IN, -2.0, 10.0)
    l59.enemy(-3.0, 10.0, armed=True, facing=1)
    l59.place("Props", place_weight("Weight_1", -3.0, 14.0, 11.9))
    l59.platform("Step", -1.9, -0.9, 7.8)
    l59.enemy(-1.4, 7.8, facing=1)
    l59.platform("Ledge", 1.6, IN, 7.5)
    _thrower(l59, V.BOMB_THROWER, 3.2, 7.5)
    l59.enemy(2.2, 7.5, armed=True)
    l59.platform("Perch", 0.6, 2.2, 11.0)
    l59.enemy(1.4, 11.0)
    l59.moves = ["web on the switch past the bolt", "flight through the passage over the spikes", "bounce off the glass",
                 "flight down behind the shield", "meet the axe in flight", "flight through the rope", "flight to the ledge",
                 "flight to the perch", "flight to the step", "flights to both walls", "flight to the ceiling"]
    l59.fight = "everything before the boss: the switch past a bolt, spikes before the gate, a shield, an axe thrower, a lookout and a weight over the top ledge's sword behind it; a bomber and a sword on this side's ledge"
    out.append(l59)
    return out
