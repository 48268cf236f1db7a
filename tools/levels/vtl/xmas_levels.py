"""The Christmas event's twenty levels, "LevelsXmas/Level 1" to "20". Every fight is decided by scores: the
hero beats an enemy whose score is not above its own and takes that enemy's starting score; candies add
theirs; a prop, a bomb or a thrown weapon takes a fifth off an enemy's score without killing it. Each level asks
one more thing of the order the player takes things in, and each has its winning timeline, three stars, in
tools/levels/solutions/LevelsXmas/.
"""

from . import xmas as X
from .props import place_weight

IN = 3.8
BG = 7   # snow night


class Event:
    """One event level: a room and the scores in it."""

    def __init__(self, Room, n, score, hero_x=-2.6, note="", hero_ground=0.0, hero_on="Floor"):
        self.room = Room(f"LevelsXmas/Level {n}", bg=BG, hero_x=hero_x, hero_ground=hero_ground, hero_on=hero_on, note=note)
        self.score = score
        self.count = 0
        self.room.hero_patch = lambda hero: X.patch_hero(hero, score)

    def sword(self, x, top, score, facing=None):
        return self._enemy(X.SWORD, "Sword", x, top, score, facing)

    def axe(self, x, top, score, facing=None):
        return self._enemy(X.AXE, "Axe", x, top, score, facing)

    def bomb(self, x, top, score, facing=None):
        return self._enemy(X.BOMB, "Bomb", x, top, score, facing)

    def _enemy(self, template, kind, x, top, score, facing):
        self.count += 1
        if facing is None:
            facing = -1 if x > self.room.hero_x else 1
        self.room.place("Enemies", X.enemy(template, f"Xmas{kind}_{self.count}", x, top, score, facing=facing))
        return self

    def candy(self, x, y, score):
        n = sum(1 for g, _ in self.room.objects if g == "Candies") + 1
        self.room.place("Candies", X.candy(f"Candy_{n}", x, y, score))
        return self


def rooms(Room):
    out = []

    def level(n, score, **kw):
        e = Event(Room, n, score, **kw)
        out.append(e.room)
        return e

    # 1: one weaker enemy in reach: the slide along the floor takes it.
    e = level(1, 10, note="one weaker guard on the floor")
    e.room.floor().left_wall().right_wall().ceiling()
    e.sword(1.4, 0.0, 5)
    e.room.fight = "hero 10, a guard of 5 on the floor: any line through it wins"

    # 2: the weak one first: the strong one on the platform is beaten only with the weak one's score.
    e = level(2, 10, note="a weak guard on the floor, a strong one on the platform")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 0.8, IN, 5.0)
    e.sword(0.0, 0.0, 6).sword(2.6, 5.0, 14)
    e.room.fight = "hero 10: the 6 on the floor first (16), then the 14 on the platform"

    # 3: equal is enough on contact.
    e = level(3, 10, note="an equal guard on the floor, a stronger one on a ledge")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Ledge", -IN, -1.6, 6.0)
    e.sword(1.4, 0.0, 10).sword(-2.8, 6.0, 18, facing=1)
    e.room.fight = "hero 10 against a 10: equal wins on contact (20), then the 18 up on the ledge"

    # 4: a candy before the fight: the floor line runs into a guard too strong for the hero.
    e = level(4, 8, note="a candy in the air; a guard of 12 on the floor")
    e.room.floor().left_wall().right_wall().ceiling()
    e.candy(-1.2, 4.2, 6)
    e.sword(2.2, 0.0, 12)
    e.room.fight = "hero 8 against a 12: the candy of 6 first (14), up and back down onto the guard"

    # 5: the thrower first: the guard on the floor is beaten only with the thrower's score.
    e = level(5, 10, note="an axe thrower on a middle platform, a strong guard on the floor beyond it")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", -0.4, 1.8, 3.0)
    e.axe(0.8, 3.0, 7).sword(2.8, 0.0, 15)
    e.room.fight = "hero 10: the thrower of 7 up on the platform (17), then the 15 on the floor"

    # 6: a chain of three, each one only just within reach of the score before it.
    e = level(6, 10, note="three guards on three heights")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Ledge", -IN, -1.6, 5.0)
    e.room.platform("Platform", 1.6, IN, 8.5)
    e.sword(-0.6, 0.0, 4).sword(-2.8, 5.0, 12, facing=1).sword(2.8, 8.5, 25)
    e.room.fight = "hero 10: 4 on the floor (14), 12 on the ledge (26), 25 on the high platform"

    # 7: two candies before anything can be beaten, and a floor guard left for last.
    e = level(7, 5, note="two candies up the room; a platform guard and a floor guard")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.4, IN, 9.0)
    e.candy(-1.5, 3.5, 5).candy(1.0, 6.5, 5)
    e.sword(2.8, 9.0, 14).sword(1.8, 0.0, 28)
    e.room.fight = "hero 5: both candies (15), the 14 on the platform (29), the 28 on the floor last"

    # 8: a weight takes a fifth off the guard under it: 25 becomes 20, which the hero's 20 beats.
    e = level(8, 20, note="an iron weight over a guard of 25 on a platform")
    e.room.floor().left_wall().right_wall().ceiling(bottom=12.0)
    e.room.platform("Platform", 0.6, IN, 4.0)
    e.room.place("Props", place_weight("Weight_1", 2.4, 12.0, 7.4))
    e.sword(2.4, 4.0, 25)
    e.room.fight = "hero 20 against a 25: the web through the rope drops the weight (20), then equal wins"

    # 9: the weight again, mirrored, and a guard on the floor that only the weakened one's score beats.
    e = level(9, 16, hero_x=2.6, note="a weight over a guard of 20 on a left platform; a guard of 30 on the floor")
    e.room.floor().left_wall().right_wall().ceiling(bottom=12.0)
    e.room.platform("Platform", -IN, -0.6, 4.0)
    e.room.place("Props", place_weight("Weight_1", -2.4, 12.0, 7.4))
    e.sword(-2.4, 4.0, 20).sword(0.2, 0.0, 30)
    e.room.fight = "hero 16: the weight takes the 20 down to 16, equal wins (36), then the 30 on the floor"

    # 10: equal, twice.
    e = level(10, 10, note="a thrower of 10 on the platform, a guard of 20 on the floor")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.0, IN, 5.0)
    e.axe(2.6, 5.0, 10).sword(1.6, 0.0, 20)
    e.room.fight = "hero 10: the 10 up on the platform (20), then the 20 on the floor: equal wins both times"

    # 11: two throwers and a candy, all before the floor guard.
    e = level(11, 6, note="two throwers on the side ledges, a candy between, a guard of 22 on the floor")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("LedgeLeft", -IN, -1.8, 6.0).platform("LedgeRight", 1.8, IN, 6.0)
    e.axe(-3.0, 6.0, 5, facing=1).axe(3.0, 6.0, 9).candy(0.0, 3.2, 4)
    e.sword(0.8, 0.0, 22)
    e.room.fight = "hero 6: the 5, the candy and the 9 in some order (24), the 22 on the floor last"

    # 12: a bomb thrower: standing near it costs lives (and stars); it is beaten from afar, last.
    e = level(12, 10, note="a bomb thrower of 30 on a platform; guards of 8 and 18")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.6, IN, 5.0).platform("Ledge", -IN, -1.6, 8.0)
    e.sword(-0.6, 0.0, 8).sword(-2.8, 8.0, 18, facing=1).bomb(2.8, 5.0, 30)
    e.room.fight = "hero 10: 8 on the floor (18), the equal 18 on the high ledge (36), then down through the bomber of 30 without lingering near it"

    # 13: a candy and a weight together bring a guard down to the hero's score.
    e = level(13, 15, note="a candy, a weight over a guard of 24, a guard of 30 on the floor")
    e.room.floor().left_wall().right_wall().ceiling(bottom=12.0)
    e.room.platform("Platform", 0.8, IN, 4.0)
    e.room.place("Props", place_weight("Weight_1", 2.6, 12.0, 7.4))
    e.candy(-1.0, 4.5, 4)
    e.sword(2.6, 4.0, 24).sword(-0.4, 0.0, 30, facing=1)
    e.room.fight = "hero 15: the candy (19) and the weight (24 to 19), the platform guard, then the 30"

    # 14: a tall shaft, climbed by score.
    e = level(14, 8, note="a tall shaft: a shelf, a high ledge, candies on the way up")
    e.room.anchors = (0.8, 6.0, 12.0)
    e.room.floor().left_wall(top=20.0).right_wall(top=20.0).ceiling(bottom=18.0)
    e.room.platform("Shelf", -IN, -1.6, 7.0).platform("Ledge", 1.4, IN, 14.0)
    e.candy(-2.2, 4.0, 3).candy(1.5, 10.0, 5)
    e.sword(-2.8, 7.0, 6, facing=1).sword(2.8, 14.0, 20).sword(1.6, 0.0, 16)
    e.room.fight = "hero 8: up the shaft by score; the floor guard of 16 only after the shelf"

    # 15: a thrower guarded by a weaker sword, a strong sword on a ledge.
    e = level(15, 12, note="guards of 10 and 24, a thrower of 20 between them")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.2, IN, 5.0).platform("Ledge", -IN, -1.6, 8.0)
    e.sword(-0.4, 0.0, 10).axe(2.6, 5.0, 20).sword(-2.8, 8.0, 24, facing=1)
    e.room.fight = "hero 12: the 10 on the floor (22), the thrower of 20 (42), the 24 on the ledge"

    # 16: equal, three times over: every enemy is exactly as strong as the hero when its turn comes.
    e = level(16, 10, note="throwers of 10 and 20 on the side ledges, a guard of 40 on the floor")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("LedgeLeft", -IN, -1.8, 5.5).platform("LedgeRight", 1.8, IN, 8.0)
    e.axe(-3.0, 5.5, 10, facing=1).axe(3.0, 8.0, 20).sword(1.0, 0.0, 40)
    e.room.fight = "hero 10: the 10 (20), the 20 (40), the 40: equal wins every time, in that order only"

    # 17: a streak along the floor, then up.
    e = level(17, 5, note="two small guards in a row, a guard of 15, a thrower of 28 up high")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.2, IN, 5.0).platform("Ledge", -IN, -1.6, 9.0)
    e.sword(-0.8, 0.0, 3).sword(0.6, 0.0, 7).sword(2.6, 5.0, 15).axe(-2.8, 9.0, 28, facing=1)
    e.room.fight = "hero 5: one line along the floor takes the 3 and the 7 (15), then the 15 (30), then the 28"

    # 18: a bomber that is only beaten after a candy and a guard.
    e = level(18, 10, note="a bomber of 12, a candy, guards of 13 and 35")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Platform", 1.4, IN, 5.0).platform("Ledge", -IN, -1.6, 7.0)
    e.bomb(2.8, 5.0, 12).candy(-1.0, 3.0, 3).sword(-2.8, 7.0, 13, facing=1).sword(1.4, 0.0, 35)
    e.room.fight = "hero 10: the candy (13), the 13 on the ledge (26), the bomber (38), the 35 on the floor"

    # 19: a weight over a thrower, a candy, and a big guard.
    e = level(19, 14, note="a weight over a thrower of 30, a candy of 10, a guard of 45")
    e.room.floor().left_wall().right_wall().ceiling(bottom=12.0)
    e.room.platform("Platform", 0.8, IN, 4.0)
    e.room.place("Props", place_weight("Weight_1", 2.6, 12.0, 7.4))
    e.axe(2.6, 4.0, 30).candy(-0.8, 6.5, 10).sword(0.2, 0.0, 45)
    e.room.fight = "hero 14: the candy (24) and the weight (30 to 24), the thrower (54), then the 45"

    # 20: everything: candies, throwers, a bomber and the strongest guard of the event.
    e = level(20, 6, note="the finale: six enemies on five heights")
    e.room.floor().left_wall().right_wall().ceiling()
    e.room.platform("Ledge", -IN, -1.6, 6.0).platform("Platform", 1.4, IN, 5.0).platform("High", 1.6, IN, 9.5)
    e.candy(-1.5, 3.5, 4)
    e.sword(-0.6, 0.0, 5).axe(-2.8, 6.0, 14, facing=1).sword(2.6, 5.0, 24).bomb(2.8, 9.5, 40).sword(2.4, 0.0, 60)
    e.room.fight = "hero 6: candy (10), 5 (15), 14 (29), 24 (53), the bomber (93), then the 60 on the floor"

    return out
