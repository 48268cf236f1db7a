"""The Christmas event's twenty levels, "LevelsXmas/Level 1" to "20". Every fight is decided by scores: the
hero beats an enemy whose score is not above its own and takes that enemy's starting score; candies add
theirs; a prop, a bomb or a thrown weapon takes a fifth off an enemy's score without killing it. Each level asks
one more thing of the order the player takes things in, and each has its winning timeline, three stars, in
tools/levels/solutions/LevelsXmas/.
"""

from . import xmas as X
from .props import place_box, place_weight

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

    return out
