"""Campaign levels 41 to 49: the second half of the campaign opens, harder combinations of every kind of level
object and enemy with more enemies to a room, rising toward the boss level after them.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
In every room at least one enemy is sealed away from the plain shot (behind a rock, past one gate or two, in a
crate, behind its own glass under a low roof) so that the rock, the switch, the weight or the log pile is the way
in, while the others keep up the pressure from around the room.
"""

from . import enemy_variants as V
from . import traps as T
from .props import place_box, place_rock, place_weight, place_wood_log, PILE_TOP

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=-1):
    return V.place_thrower(room, template, x, top, facing)


def _spikes(room, x0, x1, top=0.0, name="Spikes"):
    for n in T.spikes(name, x0, x1, top):
        room.place("Traps", n)


def rooms(Room):
    out = []

    # 41: a low passage under a long roof, sealed by a cracked rock at each mouth, with two enemies inside; an axe
    # thrower walks the roof and a bomber sits on the shelf over the start, so the rock has to be worked under
    # fire. One more enemy waits on the floor past the far rock.
    l41 = Room("Levels/Level 41", bg=1, hero_x=-3.0, note="a low passage sealed by a rock at each mouth, a thrower on its roof")
    l41.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l41.platform("Roof", -2.2, 2.6, 3.8)
    l41.place("Props", place_rock("CrackingRock_1", -1.6, 0.0))
    l41.place("Props", place_rock("CrackingRock_2", 2.0, 0.0))
    l41.enemy(-0.3, 0.0).enemy(0.8, 0.0, armed=True).enemy(3.2, 0.0)
    _thrower(l41, V.AXE_THROWER, 0.4, 3.8)
    l41.platform("Shelf", -IN, -2.4, 7.5)
    _thrower(l41, V.BOMB_THROWER, -3.1, 7.5, facing=1)
    l41.moves = ["a web pull on a rock (it shatters)", "slide along the floor into the passage", "flight to the roof",
                 "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l41.fight = ("two rocks seal a low passage with a sword and an enemy in it: shatter one, while an axe thrower on the roof "
                 "and a bomber over the start keep throwing; one more waits past the far rock")
    out.append(l41)

    # 42: two gates in a row. The first switch is on the first divider; the second is high on the second divider,
    # where no line from the start can reach it until the first gate is open. A sword waits between the gates, an
    # axe thrower and a bomber on a ledge past the second; a lookout at the first gate.
    l42 = Room("Levels/Level 42", bg=2, hero_x=-3.0, note="two gates in a row, each switch past the gate before it")
    l42.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l42, -0.9, 11.0, name="DividerA")
    T.place_gate(l42, "Gate_1", -0.9, (-1.55, 5.0))
    T.divider(l42, 1.6, 11.0, name="DividerB")
    T.place_gate(l42, "Gate_2", 1.6, (0.95, 5.6))
    l42.enemy(-1.9, 0.0)
    l42.enemy(0.3, 0.0, armed=True)
    _thrower(l42, V.AXE_THROWER, 3.1, 0.0)
    l42.platform("Ledge", 2.3, IN, 6.0)
    _thrower(l42, V.BOMB_THROWER, 3.1, 6.0)
    l42.moves = ["slide along the floor", "web on the first switch (the first gate opens)", "slide through the first passage",
                 "web on the second switch", "slide through the second passage", "meet the axe in flight",
                 "flight to the ledge", "flights to both walls", "flight to the ceiling"]
    l42.fight = ("two gates in a row: the second switch is out of every line until the first gate is open; a sword between "
                 "them, an axe thrower and a bomber past the second, a lookout at the first")
    out.append(l42)

    # 43: the hero starts on a ledge over a floor of spikes. Three ledges climb to the right, each with a guard
    # behind a parapet and a weight hanging over it: cut the ropes flying from ledge to ledge and never touch the
    # floor. A bomber holds the top ledge.
    l43 = Room("Levels/Level 43", bg=3, hero_x=-3.1, hero_ground=2.5, hero_on="Start", anchors=(0.5, 4.5, 9.5),
               note="spikes below, three ledges climbing to the right, a weight over each guard")
    l43.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    l43.platform("Start", -IN, -2.4, 2.5)
    _spikes(l43, -2.4, 2.8)
    l43.floor(2.8, IN, 1.0, name="Island")
    l43.platform("LedgeLow", -1.2, 0.6, 4.2)
    l43.add("wall_right", "ParapetLow", -1.2, -0.95, 4.2, 5.8)
    l43.enemy(-0.2, 4.2, armed=True)
    l43.place("Props", place_weight("Weight_1", -0.2, 14.0, 6.6))
    l43.platform("LedgeMid", 1.2, 2.6, 7.2)
    l43.add("wall_right", "ParapetMid", 1.2, 1.45, 7.2, 8.8)
    l43.enemy(2.0, 7.2, armed=True)
    l43.place("Props", place_weight("Weight_2", 2.0, 14.0, 9.6))
    l43.platform("LedgeTop", -2.2, -0.6, 10.2)
    _thrower(l43, V.BOMB_THROWER, -1.4, 10.2, facing=1)
    l43.enemy(3.3, 1.0)
    l43.moves = ["flight through a rope (the weight falls on a guard)", "flights from ledge to ledge",
                 "flights to both walls", "flight to the ceiling"]
    l43.fight = ("a spiked floor and guards behind parapets on the ledges that climb away from the start: a weight over each; "
                 "a bomber on the top ledge and one more enemy down among the spikes")
    out.append(l43)

    # 44: a shield enemy walks a low corridor closed at the start's end, and a cracked rock seals the other. Round
    # the room over the roof, shatter the rock from the far side and come in along the floor at its back, from out
    # of its sight: once it sees the hero it turns its glass to it. An axe thrower on the roof, a sword on the
    # shelf above, a lookout by the rock.
    l44 = Room("Levels/Level 44", bg=4, hero_x=3.0, note="a shield in a closed corridor, its only way in a rock at the far end")
    l44.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l44.platform("RoofL", -2.6, -1.4, 3.8)
    l44.platform("RoofR", -1.4, 1.6, 3.0, thickness=0.75)
    l44.add("wall_left", "CorridorEnd", 1.4, 1.6, 0.0, 2.25)
    l44.place("Props", place_rock("CrackingRock_1", -2.0, 0.0))
    _shield(l44, 0.2, 0.0, -0.2, 0.6)
    _thrower(l44, V.AXE_THROWER, -0.2, 3.0, facing=1)
    l44.platform("Shelf", -IN, -1.8, 7.4)
    l44.enemy(-2.8, 7.4, armed=True, facing=1)
    l44.enemy(-3.2, 0.0, facing=1)
    l44.moves = ["flight to the roof", "a web pull on the rock (it shatters)", "slide along the floor into the corridor",
                 "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l44.fight = ("a shield in a corridor closed at the start's end: its one way in is a rock at the far mouth; shatter it "
                 "from the far side, then come in at its back before it turns; an axe thrower on the roof, a sword on the shelf")
    out.append(l44)

    # 45: two bolts stand beside and over the gate's switch, each lit half the time: the web works the switch from
    # below, but every flight up past it has to wait for the dark. Past the gate a sword and a thrower in its crate; a lookout on a ledge over the start and an
    # axe thrower on the shelf across the room.
    l45 = Room("Levels/Level 45", bg=5, hero_x=-3.0, note="a gate whose switch stands between two bolts")
    l45.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l45, 0.9, 11.0)
    T.place_gate(l45, "Gate_1", 0.9, (0.25, 6.2))
    l45.place("Traps", T.lightning("Lightning_1", -0.9, 6.2, length=3.0))
    l45.place("Traps", T.lightning("Lightning_2", -0.3, 8.6, length=1.2, across=True))
    l45.enemy(2.0, 0.0, armed=True)
    _thrower(l45, V.AXE_CRATE, 3.1, 0.0)
    l45.platform("Ledge", -IN, -2.4, 4.6)
    l45.enemy(-3.1, 4.6, facing=1)
    l45.platform("Shelf", 1.8, IN, 6.5)
    _thrower(l45, V.AXE_THROWER, 2.9, 6.5)
    l45.moves = ["web on the switch between the bolts", "slide through the passage", "bounce off the crate",
                 "flight to the ledge", "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l45.fight = ("the switch between two bolts that burn a flight past them while lit; past the gate a sword and a thrower in its "
                 "crate, a lookout over the start, an axe thrower on the far shelf")
    out.append(l45)

    # 46: a high gallery under a low ceiling, barred by a log pile with a crate on it; the guards behind it can only
    # be reached through the pile. Spikes under the gallery, a bomber across the room and a thrower in its crate on
    # the floor past the spikes.
    l46 = Room("Levels/Level 46", bg=6, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="a log pile bars a low gallery high up; spikes under it")
    l46.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l46.platform("Gallery", -0.6, IN, 6.0)
    l46.add("celing", "Hood", -0.2, IN, 8.7, 9.7)
    l46.place("Props", place_wood_log("WoodLog_1", 0.4, 6.0, on_top=["Props/Box_1"]))
    l46.place("Props", place_box("Box_1", 0.4, 6.0 + PILE_TOP + 0.02, resting=False))
    l46.enemy(1.8, 6.0).enemy(3.0, 6.0, armed=True)
    _spikes(l46, -2.0, 1.2)
    _thrower(l46, V.AXE_CRATE, 2.9, 0.0)
    l46.platform("Ledge", -IN, -2.2, 9.8)
    _thrower(l46, V.BOMB_THROWER, -3.0, 9.8, facing=1)
    l46.moves = ["flight along the gallery through the log pile", "flight to the gallery", "bounce off the crate",
                 "flight to the ledge", "flights to both walls", "flight to the ceiling"]
    l46.fight = ("a log pile bars the low gallery: only a flight along it bursts through to the two guards; spikes under it, "
                 "a thrower in its crate on the floor past them, a bomber on the high ledge")
    out.append(l46)

    # 47: a shield walks a closed chamber under the roof. Over its walk a slot in the roof opens into a shaft,
    # where a weight hangs; the shaft's only way in is a gate from the roof, its switch on the wall over the roof.
    # Open it, fly through the shaft across the rope, and the block drops through the slot (or dive through the
    # slot onto its head). A sword on the roof, a bomber on the shelf over the start, a lookout on the perch over
    # the switch.
    l47 = Room("Levels/Level 47", bg=2, hero_x=3.0, anchors=(0.8, 6.0, 8.0),
               note="a shield sealed in a chamber under a slot; the weight over it hangs in a shaft behind a gate")
    l47.floor().left_wall(top=14.0).right_wall(top=14.0).ceiling(bottom=12.0)
    l47.platform("RoofL", -IN, -0.4, 3.05).platform("RoofR", 0.9, 1.8, 3.05)
    l47.add("wall_left", "ChamberEnd", 1.6, 1.8, 0.0, 2.25)
    lintel = 3.05 + T.GATE_HEIGHT
    l47.add("celing", "ShaftLintel", -1.0, -0.4, lintel, lintel + 0.4)
    l47.add("wall_right", "ShaftL", -1.0, -0.7, lintel + 0.4, 8.0).add("wall_left", "ShaftLIn", -0.7, -0.4, lintel + 0.4, 8.0)
    l47.add("wall_right", "ShaftRIn", 0.9, 1.2, 3.05, 8.0).add("wall_left", "ShaftR", 1.2, 1.5, 3.05, 8.0)
    l47.add("celing", "ShaftCap", -1.0, 1.5, 8.0, 8.6)
    for n in T.gate("Gate_1", -0.7, 3.05, (-3.45, 6.2)):
        l47.place("Gates", n)
    l47.place("Props", place_weight("Weight_1", 0.25, 8.0, 2.3))
    _shield(l47, 0.25, 0.0, -0.1, 0.6)
    l47.enemy(-2.4, 3.05, armed=True, facing=1)
    l47.platform("Shelf", 2.2, IN, 8.2)
    _thrower(l47, V.BOMB_THROWER, 3.0, 8.2)
    l47.platform("Perch", -IN, -2.6, 9.0)
    l47.enemy(-3.2, 9.0, facing=1)
    l47.moves = ["web on the switch", "flight through the gate across the rope", "flight down the slot",
                 "flight to the roof", "flight to the shelf", "flight to the perch", "flights to both walls",
                 "flight to the ceiling"]
    l47.fight = ("a shield sealed in a chamber: the only way in is the slot in its roof, and the shaft over it, where the weight hangs, is shut by a gate "
                 "from the roof, whose switch is on the wall above it; a sword on the roof, a bomber over the start, a lookout on the perch")
    out.append(l47)

    # 48: three axe throwers on three heights keep the axes coming: one in its crate sealed under a low roof
    # behind a cracked rock, one on that roof, one in its crate on the high ledge; a weight hangs over a sword on
    # the middle platform.
    l48 = Room("Levels/Level 48", bg=3, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="three axe throwers, one in its crate behind a rock, a weight over a sword")
    l48.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l48.platform("Roof", 0.6, IN, 3.8)
    l48.place("Props", place_rock("CrackingRock_1", 1.2, 0.0))
    _thrower(l48, V.AXE_CRATE, 3.0, 0.0)
    l48.platform("Platform", -1.0, 1.2, 6.8)
    l48.enemy(0.1, 6.8, armed=True)
    l48.place("Props", place_weight("Weight_1", 0.1, 13.0, 9.2))
    _thrower(l48, V.AXE_THROWER, 3.0, 3.8)
    l48.platform("Ledge", -IN, -2.2, 9.6)
    _thrower(l48, V.AXE_CRATE, -3.0, 9.6, facing=1)
    l48.moves = ["a web pull on the rock", "slide along the floor into the passage", "bounce off a crate",
                 "flight through the rope", "flight to the roof", "flight to the platform", "flight to the ledge",
                 "flights to both walls", "flight to the ceiling"]
    l48.fight = ("axes from three heights: a thrower in its crate sealed behind a rock under the roof (two blows), one on "
                 "the roof, one in its crate on the high ledge; a weight over the platform's sword")
    out.append(l48)

    # 49: the peak before the boss: a room with everything. A gate shuts the right half, its switch beside a
    # bolt; past it a sword on the floor before the spikes. On the left a cracked rock seals an axe thrower in a
    # nook, a bomber and a sword under a weight hold the nook's roof, and a lookout waits on the floor under it.
    l49 = Room("Levels/Level 49", bg=6, hero_x=-0.2, anchors=(0.8, 6.0, 8.5),
               note="everything: a gate beside a bolt, a rock, a weight, a bomber, spikes")
    l49.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    T.divider(l49, 0.6, 13.0)
    T.place_gate(l49, "Gate_1", 0.6, (-0.05, 9.0))
    l49.place("Traps", T.lightning("Lightning_1", -0.8, 9.0, length=2.4))
    l49.enemy(1.6, 0.0, armed=True)
    _spikes(l49, 2.4, IN)
    l49.platform("Nook", -IN, -1.2, 3.8)
    l49.add("celing", "NookRoof", -IN, -1.2, 6.8, 7.6)
    l49.place("Props", place_rock("CrackingRock_1", -1.8, 3.8))
    _thrower(l49, V.AXE_THROWER, -3.0, 3.8, facing=1)
    _thrower(l49, V.BOMB_THROWER, -3.1, 7.6, facing=1)
    l49.enemy(-1.8, 7.6, armed=True, facing=1)
    l49.place("Props", place_weight("Weight_1", -1.8, 13.0, 10.0))
    l49.enemy(-2.4, 0.0, facing=1)
    l49.moves = ["web on the switch beside the bolt", "slide through the passage", "a web pull on the rock",
                 "flight into the nook", "flight through the rope", "flight to the nook's roof",
                 "flights to both walls", "flight to the ceiling"]
    l49.fight = ("the peak before the boss: a gate beside a bolt to a sword, a rock sealing an axe thrower in its nook "
                 "with a bomber and a sword under a weight on its roof, a lookout under it, spikes past the gate")
    out.append(l49)
    return out
