"""Campaign levels built around crates, weights, log piles and cracking rocks.

Each level is a Room (from levels.py, passed in) with its surfaces, enemies and objects placed with Room.place.
A level is a few lines: its blocks, its enemies, its props, and what it asks of the player.
"""

from .props import place_box, place_rock, place_weight, place_wood_log, PILE_TOP

IN = 3.8


def rooms(Room):
    out = []

    # 6: the first crate. It lies on the floor between the hero and the enemy: the line along the floor meets the
    # crate first, the web drags it in, and the hero's touch sends it flying at the enemy.
    l6 = Room("Levels/Level 6", bg=4, hero_x=-3.0, note="a crate on the floor between the hero and an enemy")
    l6.floor().left_wall().right_wall().ceiling(bottom=11.0)
    l6.place("Props", place_box("Box_1", -0.9, 0.0))
    l6.enemy(2.6, 0.0)
    l6.moves = ["slide along the floor (the web pulls the crate in)", "flight to the right wall", "flight to the ceiling"]
    l6.fight = "a crate pull: the web drags the crate in and the hero's touch kicks it into the enemy"
    out.append(l6)

    # 7: crates on a step, a sword guard on the floor past it: flying into a crate kicks it at the guard from
    # out of its reach.
    l7 = Room("Levels/Level 7", bg=2, hero_x=-3.0, note="two crates on a step; a sword guard on the floor beyond")
    l7.floor().left_wall().right_wall().ceiling(bottom=12.0)
    l7.floor(-1.2, 0.4, 2.0, name="Step")
    l7.place("Props", place_box("Box_1", -0.7, 2.0)).place("Props", place_box("Box_2", -0.1, 2.0))
    l7.enemy(2.6, 0.0, armed=True)
    l7.moves = ["flight to the step", "flights to both walls", "flight to the ceiling"]
    l7.fight = "a crate kick: a flight into a crate on the step kicks it down at the sword guard"
    out.append(l7)

    # 8: a weight over a guarded platform: the hero cuts the rope flying past, and the block crushes the
    # guard standing under it.
    l8 = Room("Levels/Level 8", bg=5, hero_x=-2.8, note="an iron weight hangs over a sword guard on a platform")
    l8.floor().left_wall().right_wall().ceiling(bottom=12.0)
    l8.platform("Platform", 0.6, IN, 4.0)
    l8.place("Props", place_weight("Weight_1", 2.4, 12.0, 7.4))
    l8.enemy(2.4, 4.0, armed=True)
    l8.moves = ["flight to the platform", "flights to both walls", "flight to the ceiling", "flight through the rope"]
    l8.fight = "a weight: a line through its rope drops the block on the guard"
    out.append(l8)

    # 9: a log pile barring a corridor under a low ceiling, a crate lying on top of it; behind it two enemies.
    l9 = Room("Levels/Level 9", bg=3, hero_x=-3.0, note="a log pile with a crate on top, two enemies behind")
    l9.floor().left_wall().right_wall().ceiling(bottom=12.0)
    l9.platform("Shelf", -IN, -1.6, 5.5)
    l9.place("Props", place_wood_log("WoodLog_1", 0.2, 0.0, on_top=["Props/Box_1"]))
    l9.place("Props", place_box("Box_1", 0.2, PILE_TOP + 0.02, resting=False))
    l9.enemy(1.8, 0.0).enemy(3.0, 0.0, armed=True)
    l9.moves = ["slide along the floor through the pile", "flight to the shelf", "flights to both walls", "flight to the ceiling"]
    l9.fight = "a log pile: the hero bursts through it, and the crate on top drops; two enemies wait behind"
    out.append(l9)

    # 11: a cracked rock seals the low passage on the right; the web shatters it, then the way is open.
    l11 = Room("Levels/Level 11", bg=1, hero_x=-3.0, note="a cracked rock seals a low passage with an enemy in it")
    l11.floor().left_wall().right_wall().ceiling(x0=-IN, x1=IN, bottom=12.0)
    l11.add("celing", "Roof", 0.0, IN, 3.0, 3.8)
    l11.place("Props", place_rock("CrackingRock_1", 0.6, 0.0))
    l11.enemy(2.8, 0.0, armed=True)
    l11.moves = ["a web pull on the rock (it shatters)", "slide along the floor", "flight to the roof over the passage", "flight to the ceiling"]
    l11.fight = "a cracked rock: nothing reaches the guard behind it until the web shatters it"
    out.append(l11)

    # 12: everything at once: a crate on the floor, a weight over a platform guard, a rock before the last one.
    l12 = Room("Levels/Level 12", bg=6, hero_x=-3.0, anchors=(0.8, 6.0, 9.0),
               note="a crate, a weight and a rock, three enemies on three heights")
    l12.floor().left_wall(top=16.0).right_wall(top=16.0).ceiling(bottom=14.0)
    l12.platform("Platform", -0.6, 2.0, 5.0)
    l12.platform("Ledge", 1.4, IN, 9.5)
    l12.place("Props", place_box("Box_1", -1.6, 0.0))
    l12.place("Props", place_weight("Weight_1", 0.7, 14.0, 8.2))
    l12.place("Props", place_rock("CrackingRock_1", 2.3, 9.5))
    l12.enemy(2.6, 0.0).enemy(0.7, 5.0, armed=True).enemy(3.3, 9.5, armed=True)
    l12.moves = ["slide along the floor (pulls the crate)", "flight to the platform", "flight through the rope",
                 "a web pull on the rock", "flight to the ledge", "flight to the ceiling"]
    l12.fight = "a mix: the crate for the floor, the weight for the platform guard, the rock before the ledge guard"
    out.append(l12)
    return out
