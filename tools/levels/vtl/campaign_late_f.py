"""Campaign levels 61 to 69: the last stretch before the final boss, four to six enemies a room.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
Every room locks its main enemies away from the plain shot, often twice over: a rock in the mouth of a gated
passage, a gate under a spiked roof, a sword boxed in under a slot with a bolt over it, a thrower's crate under a
weight, lockers shut by a gate and a rock; the rest of the room keeps the hero moving.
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

    # 61: the passage to the right half is locked twice: a cracked rock stands in its mouth and a gate shuts it, the
    # gate's switch high on the divider over the rock. Shatter the rock, work the switch, then slide in at the sword
    # and the guard. An axe thrower stands in the way on the floor, a bomber on the shelf over the start and a
    # lookout on the balcony by the divider.
    l61 = Room("Levels/Level 61", bg=1, hero_x=-3.0, note="a rock in the mouth of a gated passage, the switch over it")
    l61.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l61, 1.0, 11.0)
    T.place_gate(l61, "Gate_1", 1.0, (0.35, 4.6))
    l61.place("Props", place_rock("CrackingRock_1", 0.1, 0.0))   # flush with the divider: no way past it
    l61.enemy(2.2, 0.0, armed=True).enemy(3.2, 0.0)
    _thrower(l61, V.AXE_THROWER, -1.5, 0.0)
    l61.platform("Shelf", -IN, -2.4, 7.6)
    _thrower(l61, V.BOMB_THROWER, -3.1, 7.6, facing=1)
    l61.platform("Balcony", -0.8, 0.7, 7.0)
    l61.enemy(-0.1, 7.0)
    l61.moves = ["a web pull on the rock (it shatters)", "web on the switch over the rock", "slide through the passage",
                 "meet the axe in flight", "flight to the shelf", "flight to the balcony", "flights to both walls",
                 "flight to the ceiling"]
    l61.fight = ("a passage locked twice: a rock in its mouth, a gate behind it whose switch is over the rock; then the sword "
                 "and the guard past it; an axe thrower on the floor, a bomber and a lookout above")
    out.append(l61)

    # 62: a sword stands boxed in on the right shelf: a parapet closes its front and a hood its top but for a slot,
    # over which a weight hangs and a bolt crosses. Cut the rope under the bolt, or time a dive through the slot.
    # The floor under the shelf is spiked; an axe thrower on the perch over the start, a bomber on the hood, a
    # lookout on the middle platform.
    l62 = Room("Levels/Level 62", bg=5, hero_x=-3.0, anchors=(0.8, 6.0, 8.0),
               note="a sword boxed in on a shelf, a weight and a bolt over its slot, spikes below")
    l62.floor().left_wall().right_wall().ceiling(bottom=12.0)
    _spikes(l62, -1.8, IN)
    l62.platform("Shelf", 0.9, IN, 4.0)
    l62.add("wall_right", "Parapet", 0.9, 1.15, 4.0, 6.3)
    l62.add("celing", "HoodL", 0.9, 2.2, 6.3, 7.1).add("celing", "HoodR", 3.5, IN, 6.3, 7.1)
    l62.enemy(2.85, 4.0, armed=True)
    l62.place("Props", place_weight("Weight_1", 2.85, 12.0, 7.4))
    l62.place("Traps", T.lightning("Lightning_1", 2.85, 10.0, length=1.5, across=True))
    _thrower(l62, V.BOMB_THROWER, 1.5, 7.1)
    l62.platform("Perch", -IN, -2.2, 6.5)
    _thrower(l62, V.AXE_THROWER, -3.1, 6.5, facing=1)
    l62.platform("Middle", -0.9, 0.3, 9.0)
    l62.enemy(-0.3, 9.0)
    l62.moves = ["flight through the rope (the weight drops through the slot)", "a dive through the slot past the bolt",
                 "meet the axe in flight", "flight to the perch", "flight to the middle platform", "flights to both walls",
                 "flight to the ceiling"]
    l62.fight = ("a sword boxed in on a shelf over spikes, open only at the slot in its hood: cut the weight's rope under the "
                 "bolt, or dive through the slot when the bolt is dark; an axe thrower, a bomber and a lookout round the room")
    out.append(l62)

    # 63: a corridor under a thick, spiked roof, shut at its mouth by a gate; the switch is on the roof's end over the
    # gate, and a bolt crosses every line to it but the one from right under it, where the shield walks. Inside, a
    # sword, a guard and a thrower in its crate; a bomber holds the perch over the start.
    l63 = Room("Levels/Level 63", bg=6, hero_x=3.0, note="a gated corridor under a spiked roof, its switch over the gate past a bolt, a shield on this side")
    l63.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l63.platform("Roof", -IN, 0.4, 5.6, thickness=2.6)   # thick enough to take the door as it rises
    _spikes(l63, -IN, 0.4, top=5.6)
    l63.add("celing", "GateLintel", -0.2, 0.4, T.GATE_HEIGHT, 3.0)
    for n in T.gate("Gate_1", 0.1, 0.0, (0.75, 4.2)):
        l63.place("Gates", n)
    l63.place("Traps", T.lightning("Lightning_1", 1.6, 3.9, length=2.2))
    l63.enemy(-1.0, 0.0, armed=True, facing=1).enemy(-2.2, 0.0, facing=1)
    _thrower(l63, V.AXE_CRATE, -3.2, 0.0, facing=1)
    _shield(l63, 1.6, 0.0, 1.0, 2.2)
    l63.platform("Perch", 1.8, IN, 8.0)
    _thrower(l63, V.BOMB_THROWER, 3.0, 8.0)
    l63.moves = ["web on the switch past the bolt", "slide through the passage", "bounce off the glass",
                 "flight down onto the shield", "bounce off the crate", "flight to the perch", "flights to both walls",
                 "flight to the ceiling"]
    l63.fight = ("a corridor under a spiked roof, shut by a gate whose switch is over it past a bolt: a sword, a guard and a "
                 "thrower in its crate inside; a shield walks the floor before the gate and a bomber holds the perch")
    out.append(l63)
    # 64: a gate shuts the chamber under a mezzanine; its switch is on the short divider between them, and one bolt
    # stands across both the line to the switch and the floor to the gate, so it is timed twice. A thrower in its
    # crate and a guard hold the mezzanine over the chamber, a bomber the perch over the start.
    l64 = Room("Levels/Level 64", bg=4, hero_x=3.0, anchors=(0.8, 6.0, 8.0),
               note="a gated chamber under a mezzanine, one bolt before the switch and the gate")
    l64.floor().left_wall(top=14.0).right_wall(top=14.0).ceiling(bottom=12.0)
    l64.platform("Mezzanine", -IN, -0.7, 5.6)
    T.divider(l64, -1.0, 4.8)
    T.place_gate(l64, "Gate_1", -1.0, (-0.35, 3.9))
    l64.place("Traps", T.lightning("Lightning_1", 1.2, 2.0, length=3.2))
    l64.enemy(-2.0, 0.0, armed=True, facing=1).enemy(-3.1, 0.0, facing=1)
    _thrower(l64, V.AXE_CRATE, -3.0, 5.6, facing=1)
    l64.enemy(-1.6, 5.6, facing=1)
    l64.platform("Perch", 1.8, IN, 8.5)
    _thrower(l64, V.BOMB_THROWER, 3.0, 8.5)
    l64.moves = ["web on the switch past the bolt", "slide through the passage past the bolt", "bounce off the crate",
                 "flight to the mezzanine", "flight to the perch", "flights to both walls", "flight to the ceiling"]
    l64.fight = ("a chamber under a mezzanine shut by a gate: the switch and the floor to it lie past one bolt, timed twice; "
                 "a sword and a guard inside, a thrower in its crate and a guard on the mezzanine, a bomber over the start")
    out.append(l64)

    # 65: the floor is spiked but for the start. A thrower in its crate holds an island in the middle, under a
    # hanging weight that bursts its crate; a shield walks the shelf over the start, its glass to the hero below;
    # a sword and a lookout share the ledge on the right and a bomber the high perch.
    l65 = Room("Levels/Level 65", bg=3, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="a spiked floor, a weight over a sheltered thrower's island, a shield on the shelf")
    l65.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    _spikes(l65, -2.0, IN)
    l65.platform("Island", 0.6, 2.2, 3.5)
    _thrower(l65, V.AXE_CRATE, 1.4, 3.5)
    l65.place("Props", place_weight("Weight_1", 1.4, 13.0, 6.4))
    l65.platform("Shelf", -IN, -1.8, 6.5)
    _shield(l65, -2.8, 6.5, -3.4, -2.2)
    l65.platform("Ledge", 2.4, IN, 7.5)
    l65.enemy(3.2, 7.5, armed=True).enemy(2.7, 7.5)
    l65.platform("Perch", -0.6, 0.6, 9.4)
    _thrower(l65, V.BOMB_THROWER, 0.0, 9.4)
    l65.moves = ["flight through the rope (the weight bursts the crate)", "bounce off the crate", "flight to the island",
                 "flight down onto the shield", "flight to the ledge", "flight to the perch", "flights to both walls",
                 "flight to the ceiling"]
    l65.fight = ("no floor to rest on past the start: a weight over the island's sheltered thrower takes its crate, a shield "
                 "on the shelf over the start, a sword and a lookout on the ledge, a bomber on the high perch")
    out.append(l65)
    # 66: a shield walks a bridge across the room between two bolts that stand over its ends, so a flight down onto
    # it from the side is timed and the safe one comes from straight above. Under the bridge a thrower in its crate
    # and a guard; the floor past them is spiked; a sword on the high ledge and a bomber on the perch over the start.
    l66 = Room("Levels/Level 66", bg=6, hero_x=3.0, anchors=(0.8, 6.0, 8.5),
               note="a shield on a bridge between two bolts, a sheltered thrower under it, spikes beyond")
    l66.floor().left_wall(top=14.0).right_wall(top=14.0).ceiling(bottom=12.0)
    l66.platform("Bridge", -1.6, 1.6, 4.5)
    l66.place("Traps", T.lightning("BoltLeft", -1.9, 6.2, length=2.6))
    l66.place("Traps", T.lightning("BoltRight", 1.9, 6.2, length=2.6))
    _shield(l66, 0.0, 4.5, -1.3, 1.3)
    _thrower(l66, V.AXE_CRATE, 0.2, 0.0, facing=1)
    l66.enemy(-0.8, 0.0, facing=1)
    _spikes(l66, -IN, -1.4)
    l66.platform("Ledge", -IN, -2.4, 8.6)
    l66.enemy(-3.1, 8.6, armed=True, facing=1)
    l66.platform("Perch", 2.4, IN, 8.0)
    _thrower(l66, V.BOMB_THROWER, 3.1, 8.0)
    l66.moves = ["flight down onto the shield from above", "bounce off the glass", "bounce off the crate",
                 "slide along the floor under the bridge", "flight to the ledge", "flight to the perch",
                 "flights to both walls", "flight to the ceiling"]
    l66.fight = ("a shield on a bridge between two bolts: only straight down from above reaches it untimed; a thrower in its "
                 "crate and a guard under the bridge before the spikes, a sword on the high ledge, a bomber over the start")
    out.append(l66)
    # 67: two lockers stacked against the right wall: the lower one shut by a gate whose switch is on the locker's
    # face over it, past a bolt from across the room, the upper one sealed by a cracked rock. A sword waits in the
    # lower, a bomber in the upper (it cannot throw until the rock is gone), a lookout on the top; a shield walks
    # the floor before them and an axe thrower holds the shelf over the start.
    l67 = Room("Levels/Level 67", bg=2, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="two lockers stacked: a gate below, a rock above; a shield before them")
    l67.floor().left_wall(top=14.0).right_wall(top=14.0).ceiling(bottom=12.0)
    l67.platform("Middle", 1.2, IN, 5.6, thickness=2.6)   # thick enough to take the door as it rises
    l67.platform("Top", 1.2, IN, 9.4)
    l67.add("celing", "GateLintel", 1.2, 1.8, T.GATE_HEIGHT, 3.0)
    for n in T.gate("Gate_1", 1.5, 0.0, (0.85, 4.3)):
        l67.place("Gates", n)
    l67.place("Traps", T.lightning("Lightning_1", 0.0, 4.3, length=2.0))
    l67.enemy(3.0, 0.0, armed=True)
    l67.place("Props", place_rock("CrackingRock_1", 1.8, 5.6))
    _thrower(l67, V.BOMB_THROWER, 3.1, 5.6)
    l67.enemy(2.6, 9.4)
    _shield(l67, -0.4, 0.0, -1.2, 0.6)
    l67.platform("Shelf", -IN, -2.2, 5.4)
    _thrower(l67, V.AXE_THROWER, -3.1, 5.4, facing=1)
    l67.moves = ["web on the switch past the bolt", "slide through the passage", "a web pull on the rock",
                 "flight into the upper locker", "bounce off the glass", "flight down onto the shield",
                 "flight to the shelf", "flight to the top", "flights to both walls", "flight to the ceiling"]
    l67.fight = ("two lockers stacked at the right wall: a gate below, its switch on the locker's face past a bolt, and a rock "
                 "above that keeps a bomber in; a shield walks the floor before them, an axe thrower holds the shelf")
    out.append(l67)
    # 68: a climb up a tall room, a lock at every height: a bolt stands before the floor's sword, a shield walks the
    # low platform, a thrower in its crate holds the middle ledge under a weight, and a bomber and a lookout the
    # top shelf, where the bombs fall on every resting place below.
    l68 = Room("Levels/Level 68", bg=5, hero_x=-3.0, anchors=(0.8, 6.0, 10.0),
               note="a tall climb: a bolt, a shield, a weight over a sheltered thrower, a bomber at the top")
    l68.floor().left_wall(top=18.0).right_wall(top=18.0).ceiling(bottom=16.0)
    l68.place("Traps", T.lightning("Lightning_1", 1.2, 1.8, length=3.2))
    l68.enemy(0.2, 0.0).enemy(2.8, 0.0, armed=True)
    l68.platform("Low", -1.2, 1.2, 5.0)
    _shield(l68, 0.0, 5.0, -0.9, 0.9)
    l68.platform("Middle", 1.6, IN, 9.0)
    _thrower(l68, V.AXE_CRATE, 2.9, 9.0)
    l68.place("Props", place_weight("Weight_1", 2.9, 16.0, 11.8))
    l68.platform("Top", -IN, -1.6, 11.8)
    _thrower(l68, V.BOMB_THROWER, -2.9, 11.8, facing=1)
    l68.enemy(-2.1, 11.8, facing=1)
    l68.moves = ["slide along the floor past the bolt", "flight down onto the shield", "bounce off the glass",
                 "flight through the rope (the weight bursts the crate)", "bounce off the crate", "flight to the middle ledge",
                 "flight to the top shelf", "long flight", "flights to both walls", "flight to the ceiling"]
    l68.fight = ("a climb with a lock at every height: a bolt before the floor's sword, a shield on the low platform, a weight "
                 "over the middle ledge's sheltered thrower, a bomber and a lookout on the top shelf")
    out.append(l68)
    # 69: the peak before the boss, a tall room with every lock. A gate seals the left half from floor to ceiling:
    # its switch is on the divider past a bolt, and the floor to it is spiked, so the way in is a flight over the
    # spikes, a timed web and a slide. A sword and a guard wait inside. On this side a shield walks the ledge under
    # a hanging weight, and a bomber on the perch over it punishes every rest.
    l69 = Room("Levels/Level 69", bg=6, hero_x=3.0, anchors=(0.8, 6.5, 9.5),
               note="everything: a gate past spikes and a bolt, a shield under a weight, a bomber")
    l69.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    T.divider(l69, -0.8, 14.0)
    T.place_gate(l69, "Gate_1", -0.8, (-0.15, 4.4))
    l69.place("Traps", T.lightning("Lightning_1", 0.7, 4.4, length=2.0))
    _spikes(l69, 1.0, 2.4)
    l69.enemy(-2.0, 0.0, armed=True, facing=1).enemy(-3.2, 0.0, facing=1)
    l69.platform("Ledge", 1.4, IN, 6.5)
    _shield(l69, 2.6, 6.5, 1.8, 3.4)
    l69.place("Props", place_weight("Weight_1", 2.6, 14.0, 9.2))
    l69.platform("Perch", -0.5, 1.2, 8.8)
    _thrower(l69, V.BOMB_THROWER, 0.4, 8.8)
    l69.moves = ["flight over the spikes to the gate", "web on the switch past the bolt", "slide through the passage",
                 "flight through the rope (the weight falls on the shield's walk)", "bounce off the glass",
                 "flight down onto the shield", "flight to the ledge", "flight to the perch", "flights to both walls",
                 "flight to the ceiling"]
    l69.fight = ("the peak before the boss: the gate's switch past a bolt over a spiked floor, a sword and a guard behind it; "
                 "a shield on the ledge under a weight, a bomber above it that punishes every rest")
    out.append(l69)
    return out
