"""Campaign levels 32 to 35: harder combinations of every kind of level object and enemy.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
Every enemy here is out of the web's plain reach at the start (behind glass, under a roof, past a gate or a
rock, inside a crate), so each level is won through its objects; the difficulty rises from one such lock to
three.
"""

from . import enemy_variants as V
from . import traps as T
from .props import place_box, place_rock, place_weight, place_wood_log, PILE_TOP

IN = 3.8
_shield = V.place_shield


def _thrower(room, template, x, top, facing=-1):
    return V.place_thrower(room, template, x, top, facing)


def rooms(Room):
    out = []

    # 32: a shield enemy walks a low chamber with its glass toward the open side; the chamber's roof is too low to
    # fly over the glass (a curtain of stone hangs at its mouth), so every line from the start bounces. A weight hangs in a slot of the roof over its
    # walk: a flight across the room above the roof cuts the rope and the block drops through the slot onto the
    # shield (a line from right at its mouth up through the slot grazes its head too). An unarmed lookout sits on
    # the roof.
    l32 = Room("Levels/Level 32", bg=2, hero_x=3.0, note="a shield under a low roof, a weight hanging in a slot over its walk")
    l32.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l32.platform("RoofL", -IN, -2.8, 4.0).platform("RoofR", -1.0, 0.0, 4.0)
    l32.add("celing", "Curtain", -0.3, 0.0, 2.1, 3.2)
    _shield(l32, -1.6, 0.0, -3.0, -1.0)
    l32.place("Props", place_weight("Weight_1", -1.9, 11.0, 2.3))
    l32.enemy(-3.2, 4.0, facing=1)
    l32.place("Traps", T.lightning("Lightning_1", 1.4, 7.0, length=2.4))
    l32.moves = ["bounce off the glass", "flight through the rope over the roof", "flight onto the roof", "flights to both walls", "flight to the ceiling"]
    l32.fight = ("a shield walking under a low roof, glass toward the hero: no line gets past the glass or the roof; a flight "
                 "over the roof cuts the weight's rope and the block drops through the slot onto it, or, from close under the slot, "
                 "a line up past its head; then the lookout")
    out.append(l32)

    # 33: a gate keeps the right half shut; its switch is on the divider's face. Past the gate a log pile bars the
    # floor with a crate on top, and an axe thrower sheltered in a crate stands behind it: the switch, then
    # through the pile, then two blows on the sheltered thrower while its axes fly.
    l33 = Room("Levels/Level 33", bg=4, hero_x=-3.0, note="a gate, a log pile with a crate on it, a sheltered axe thrower")
    l33.floor().left_wall().right_wall().ceiling(bottom=10.0)
    T.divider(l33, -0.4, 10.0)
    T.place_gate(l33, "Gate_1", -0.4, (-0.85, 5.2))
    l33.place("Props", place_wood_log("WoodLog_1", 1.0, 0.0, on_top=["Props/Box_1"]))
    l33.place("Props", place_box("Box_1", 1.0, PILE_TOP + 0.02, resting=False))
    _thrower(l33, V.AXE_CRATE, 2.9, 0.0)
    l33.moves = ["web on the switch (the gate opens)", "slide through the passage and the pile", "bounce off the crate",
                 "flights to both walls"]
    l33.fight = ("three locks in a row: the switch opens the gate, the hero bursts the log pile, and the sheltered thrower "
                 "behind it takes two blows while its axes fly")
    out.append(l33)

    # 34: a tall room over a floor of spikes. A cracked rock seals a bomb thrower in a nook on the right, under the
    # ledge a sword guard stands on behind a parapet; a weight hangs over that guard. Rock first (the web shatters it), then the
    # bomber, then the rope, without ever resting on the floor.
    l34 = Room("Levels/Level 34", bg=5, hero_x=-3.0, hero_ground=3.0, hero_on="Start", anchors=(3.8, 6.5, 10.0),
               note="spikes below, a rock sealing a bomber's nook, a weight over a ledge guard")
    l34.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    l34.platform("Start", -IN, -2.2, 3.0)
    l34.platform("Nook", 1.2, IN, 3.0)
    l34.platform("Ledge", 1.2, IN, 6.2)
    l34.add("wall_right", "Parapet", 1.2, 1.5, 6.2, 7.8)
    for n in T.spikes("Spikes", -2.2, IN, 0.0):
        l34.place("Traps", n)
    l34.place("Props", place_rock("CrackingRock_1", 1.8, 3.0))
    _thrower(l34, V.BOMB_THROWER, 3.0, 3.0)
    l34.place("Props", place_weight("Weight_1", 2.6, 14.0, 8.6))
    l34.enemy(2.6, 6.2, armed=True)
    l34.moves = ["a web pull on the rock (it shatters)", "flight into the nook", "flight through the rope",
                 "flights to both walls", "flight to the ceiling"]
    l34.fight = ("spikes under everything: shatter the rock that seals the bomber's nook and take it, then cut the rope "
                 "over the ledge guard; the floor is death")
    out.append(l34)

    # 35: the last of the run before the boss: a gate behind a bolt, a shield past the gate with a crate to send
    # at its back, a weight over a sword on the high shelf and a bomber on the far ledge.
    l35 = Room("Levels/Level 35", bg=6, hero_x=3.0, anchors=(0.8, 6.0, 8.0),
               note="everything: gate and switch behind a bolt, a shield, a crate, a weight, a bomber")
    l35.floor().left_wall(top=14.0).right_wall(top=14.0).ceiling(bottom=12.0)
    T.divider(l35, 0.8, 6.5)
    T.place_gate(l35, "Gate_1", 0.8, (1.25, 4.6))
    l35.place("Traps", T.lightning("Lightning_1", 2.5, 3.6, length=2.0, across=True))
    _shield(l35, -1.6, 0.0, -3.0, 0.0)
    l35.place("Props", place_box("Box_1", 2.0, 0.0))
    l35.platform("Shelf", -IN, -1.6, 8.0)
    l35.place("Props", place_weight("Weight_1", -2.6, 12.0, 10.5))
    l35.enemy(-2.6, 8.0, armed=True, facing=1)
    l35.platform("Ledge", 1.8, IN, 8.6)
    _thrower(l35, V.BOMB_THROWER, 3.0, 8.6)
    l35.moves = ["web on the switch past the bolt", "slide through the passage (pulls the crate)", "flight through the rope",
                 "flight to the ledge", "flights to both walls", "flight to the ceiling"]
    l35.fight = ("every lock at once: the switch behind a bolt opens the gate to a shield, a weight hangs over the shelf's "
                 "sword, a bomber holds the high ledge")
    out.append(l35)
    return out
