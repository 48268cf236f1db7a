"""Campaign levels 36 to 39: harder combinations of every kind of level object and enemy.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
Every room seals one enemy away from the plain shot (behind its own glass under a low roof, behind a rock, past a
gate, in a crate) so that the weight, the rock, the switch or a knocked-back weapon is the way in.
"""

from . import enemy_variants as V
from . import traps as T
from .props import place_box, place_rock, place_weight, place_wood_log

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=-1):
    return V.place_thrower(room, template, x, top, facing)


def rooms(Room):
    out = []

    # 36: a shield enemy patrols a corridor under a roof too low to fly over it, its glass toward the hero, and a
    # lip at the roof's end keeps every line from climbing in over the glass. The roof has a slot, and in it hangs
    # a weight on a long rope: cut the rope as the shield walks under the slot and the block crushes it. A sword
    # guards the roof.
    l36 = Room("Levels/Level 36", bg=2, hero_x=3.0, note="a shield sealed in a low corridor, a weight hanging in a slot of its roof, a sword on the roof")
    l36.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l36.platform("RoofL", -IN, -1.7, 3.05).platform("RoofR", -0.3, 0.4, 3.05)
    l36.add("wall_left", "Lip", 0.2, 0.4, 1.7, 2.25)
    l36.place("Props", place_weight("Weight_1", -1.0, 11.0, 2.3))
    _shield(l36, -2.6, 0.0, -3.0, 0.0)
    l36.enemy(-2.9, 3.05, armed=True, facing=1)
    l36.moves = ["flight to the roof", "flights to both walls", "flight through the rope", "bounce off the glass"]
    l36.fight = "a shield sealed in a low corridor, glass to the hero: only the weight in the roof's slot, cut as it walks under, kills it; a sword on the roof"
    out.append(l36)

    # 37: a thrower in its crate behind a cracked rock under a low roof, spikes on the floor before the rock and a
    # bomber on the roof. The rock must be pulled from off the floor (a slide meets the spikes), the crate takes
    # the first blow, and the bombs come while the hero works.
    l37 = Room("Levels/Level 37", bg=4, hero_x=-3.0, note="a sheltered thrower behind a rock, spikes before it, a bomber on the roof")
    l37.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l37.platform("Roof", 0.4, IN, 3.8)
    l37.place("Props", place_rock("CrackingRock_1", 1.0, 0.0))
    for n in T.spikes("Spikes", -1.6, 0.0, 0.0):
        l37.place("Traps", n)
    _thrower(l37, V.AXE_CRATE, 2.9, 0.0)
    _thrower(l37, V.BOMB_THROWER, 3.0, 3.8)
    l37.moves = ["a web pull on the rock from the wall", "flight to the roof", "meet the bomb in flight", "flights to both walls"]
    l37.fight = "a rock to shatter from off the spiked floor, a thrower in its crate behind it (two blows) and a bomber on the roof above"
    out.append(l37)

    # 38: the right half is shut off by a gate; its switch is high on the divider and a bolt crosses the way up.
    # Past the gate a log pile bars the floor before a sword, and a weight hangs over the enemy on the shelf.
    l38 = Room("Levels/Level 38", bg=5, hero_x=-3.0, note="a gate past a bolt, a log pile and a sword behind it, a weight over a shelf")
    l38.floor().left_wall().right_wall().ceiling(bottom=11.0)
    T.divider(l38, 0.2, 11.0)
    T.place_gate(l38, "Gate_1", 0.2, (-0.45, 7.5))
    l38.place("Traps", T.lightning("Lightning_1", -2.0, 4.6, length=3.2, across=True))
    l38.place("Props", place_wood_log("WoodLog_1", 1.4, 0.0))
    l38.enemy(2.6, 0.0, armed=True)
    l38.platform("Shelf", 1.8, IN, 6.0)
    l38.place("Props", place_weight("Weight_1", 2.9, 11.0, 7.9))
    l38.enemy(2.9, 6.0)
    l38.moves = ["web on the switch", "slide through the passage and the pile", "flight through the rope", "flights to both walls"]
    l38.fight = "a gate whose switch is past a bolt, then a log pile before a sword, and a weight over the shelf's enemy"
    out.append(l38)

    # 39: everything at once in a tall room. A sheltered thrower waits behind a gate; the switch is on the
    # divider, under a bomber's ledge; a sword on the shelf stands under a weight, with a crate beside it to
    # kick; the floor between is spiked.
    l39 = Room("Levels/Level 39", bg=6, hero_x=-3.0, anchors=(0.8, 6.0, 10.0),
               note="a gate, a weight, a crate, spikes, a bomber and a sheltered thrower")
    l39.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    T.divider(l39, 0.8, 14.0)
    T.place_gate(l39, "Gate_1", 0.8, (0.15, 7.0))
    _thrower(l39, V.AXE_CRATE, 3.0, 0.0)
    l39.platform("Shelf", -IN, -1.4, 5.0)
    l39.enemy(-2.8, 5.0, armed=True, facing=1)
    l39.place("Props", place_weight("Weight_1", -2.8, 14.0, 7.6))
    l39.place("Props", place_box("Box_1", -1.9, 5.0))
    l39.platform("Ledge", -1.0, 0.5, 10.5)
    _thrower(l39, V.BOMB_THROWER, -0.2, 10.5)
    for n in T.spikes("Spikes", -1.4, 0.2, 0.0):
        l39.place("Traps", n)
    l39.moves = ["flight to the shelf", "flight through the rope", "a crate kick", "web on the switch",
                 "flight through the passage", "flights to both walls", "flight to the ceiling"]
    l39.fight = "every kind at once: the weight or the crate for the shelf's sword, the bomber's ledge, the switch, then two blows for the thrower behind the gate, over a spiked floor"
    out.append(l39)
    return out
