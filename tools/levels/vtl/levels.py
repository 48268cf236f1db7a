"""The level rooms. Each is a small real room on the gameplay plane that a portrait camera (about 9 to 10
units wide there) shows whole, with its own level map (MapView), camera anchors, gradient background and the
hero standing on a ground.

Rooms are described as lists of surfaces in world units: x right, y up; the room's inside runs from x = -3.8
to 3.8 and its floor top is y = 0.
"""

from .common import comp, nested, node, part, ref, r, GAMEPLAY_Z
from . import enemy as E
from . import hero as H
from . import materials as M
from . import surfaces as S
from . import tutorial as T

IN = 3.8          # inner faces of the side walls
WALL = 2.0        # wall thickness
BOTTOM = -3.0     # bottom of floors and walls (below what the camera shows)
CEIL_T = 2.0      # ceiling thickness


class Room:
    def __init__(self, name, bg, hero_x, hero_ground=0.0, hero_on="Floor", anchors=(0.8, 6.0, 6.5), tutorial=False, pvp=False, note=""):
        self.name, self.bg, self.note = name, bg, note
        self.hero_x, self.hero_ground, self.hero_on = hero_x, hero_ground, hero_on
        self.anchors, self.tutorial, self.pvp = anchors, tutorial, pvp
        self.blocks = []       # (kind, name, x0, x1, y0, y1, edge)
        self.spawns = []       # (name, x, y): where the boss and duel work places its characters
        self.enemies = []      # (name, x, ground top, armed, facing)
        self.moves = []        # what a player can do here, for the README and the tests
        self.hero_overrides = None
        self.fight = ""        # what the room's fight teaches, for the README
        self.objects = []      # (group, node): level objects (props, traps, pickups, enemy variants, tutorial set-ups),
                               # each a ready template node, put under a child named after its group

    def add(self, kind, name, x0, x1, y0, y1, edge=None):
        self.blocks.append((kind, name, x0, x1, y0, y1, edge))
        return self

    # common pieces
    def floor(self, x0=-IN, x1=IN, top=0.0, name="Floor"):
        return self.add("ground", name, x0, x1, BOTTOM, top)

    def ceiling(self, x0=-IN, x1=IN, bottom=12.0, name="Ceiling"):
        return self.add("celing", name, x0, x1, bottom, bottom + CEIL_T)

    def left_wall(self, top=14.0, name="WallLeft", lit_from=0.0, lit_to=None):
        return self.add("wall_left", name, -IN - WALL, -IN, BOTTOM, top, edge=(lit_from, lit_to if lit_to is not None else top))

    def right_wall(self, top=14.0, name="WallRight", lit_from=0.0, lit_to=None):
        return self.add("wall_right", name, IN, IN + WALL, BOTTOM, top, edge=(lit_from, lit_to if lit_to is not None else top))

    def platform(self, name, x0, x1, top, thickness=0.8):
        """A floating slab: a ground on its upper half and a ceiling under it, so both faces land right."""
        mid = top - thickness / 2
        self.add("ground", name, x0, x1, mid, top)
        self.add("celing", name + "Under", x0, x1, top - thickness, mid)
        return self

    def spawn(self, name, x, y):
        self.spawns.append((name, x, y))
        return self

    def place(self, group, obj):
        """Adds a level object (a node from one of the object modules) under the room's child called group."""
        self.objects.append((group, obj))
        return self

    def enemy(self, x, ground_top, armed=False, facing=-1):
        """An enemy standing with its feet on a ground whose top is ground_top, looking along facing (+1 right,
        -1 left: toward where the hero starts, in most rooms)."""
        name = f"{'EnemySword' if armed else 'Enemy'}_{len(self.enemies) + 1}"
        self.enemies.append((name, x, ground_top, armed, facing))
        return self


# ---------------------------------------------------------------- the rooms

def rooms():
    out = []

    # The fights. Each room teaches one thing; its line is in the README's table and the solver's solution
    # (tools/levels/solutions) proves it can be won. A flying hero kills what it touches; a sword hurts only a
    # hero at rest within its reach (about a body length in front), 1.2 s after it was spotted and every 1.8 s
    # while it stays within the sight box (3 units either side, from half a unit under the feet to 3.5 above).

    t1 = Room("Levels/TutorialRoom1", bg=1, hero_x=-2.4, tutorial=True, note="one enemy in reach: any low line to the right takes it")
    t1.floor().left_wall().right_wall().ceiling()
    t1.enemy(1.6, 0.0)
    t1.moves = ["flight to the right wall", "slide along the floor"]
    t1.fight = "one enemy on the floor ahead: a slide along the floor or a low flight to the right wall runs through it"
    t1.place(T.GROUP, T.demonstration(t1, "Tutorial1", aim=(1, 0.4), frame=(0, 2.6, 8.8), lines=("按住, 松开, 飞过敌人", "hold, let go: fly through the enemy")))
    out.append(t1)

    t2 = Room("Levels/TutorialRoom2", bg=2, hero_x=-2.0, tutorial=True, note="up to a ceiling, then down onto the enemy behind the step")
    t2.floor().left_wall().right_wall().ceiling(bottom=10.0)
    t2.floor(0.0, 1.2, 3.0, name="Step")
    t2.enemy(2.5, 0.0)
    t2.moves = ["flight to the ceiling", "flight to a ground (the step)"]
    t2.fight = "an enemy behind a high step: no line along the floor reaches it; from the ceiling (or the right wall) a flight down runs through it"
    t2.place(T.GROUP, T.demonstration(t2, "Tutorial1", aim=(0.5, 1), frame=(0, 5.0, 12.4), lines=("飞上天花板, 再飞下去", "up to the ceiling, then dive")))
    out.append(t2)

    t3 = Room("Levels/TutorialRoom3", bg=3, hero_x=-2.6, tutorial=True,
              note="the scripted aim (up and to the right) meets the right wall at about y = 3.4, through the enemy on the step")
    t3.floor().left_wall().right_wall().ceiling()
    t3.floor(2.2, IN, 1.6, name="Step")
    t3.enemy(3.0, 1.6)
    t3.moves = ["flight to the right wall along the scripted aim"]
    t3.fight = "an enemy up on a step at the right wall: the scripted aim up and to the right passes over the step's end and through it"
    t3.place(T.GROUP, T.demonstration(t3, "Tutorial3", aim=(0, 1), frame=(0, 3.0, 8.8), lines=("瞄准上方, 松开", "aim up and right, let go")))
    out.append(t3)

    l1 = Room("Levels/Level 1", bg=1, hero_x=-3.0, note="slides: along the floor, then up and down the right wall")
    l1.floor().left_wall().right_wall().ceiling()
    l1.enemy(1.6, 0.0)
    l1.moves = ["slide along the floor", "flight to the right wall", "slide along the right wall", "flight to the ceiling"]
    l1.fight = "one unarmed enemy on the floor in reach: a slide along the floor"
    out.append(l1)

    l2 = Room("Levels/Level 2", bg=2, hero_x=-2.8, note="wall to wall over a middle step; an enemy up on a ledge at the left wall")
    l2.floor().left_wall().right_wall().ceiling()
    l2.floor(-1.0, 1.0, 2.4, name="Step")
    l2.platform("Ledge", -IN, -2.0, 6.0)
    l2.enemy(-3.0, 6.0, facing=1)
    l2.moves = ["flight to the right wall", "flight to the left wall", "slide along a wall", "flight to a ground (the step)",
                "flight to a platform (the ledge)"]
    l2.fight = "an enemy on a ledge high on the left wall, right above the start: from under it nothing reaches it; from the step or the right wall a line up past it runs through it"
    out.append(l2)

    l3 = Room("Levels/Level 3", bg=3, hero_x=-2.2,
              note="the left wall stops at 5 and the ceiling covers only the right part: up and to the left the web finds nothing")
    l3.floor().left_wall(top=5.0).right_wall().ceiling(x0=-0.6)
    l3.enemy(0.4, 0.0).enemy(2.4, 0.0, armed=True)
    l3.moves = ["miss (open upper left)", "flight to the right wall", "flight to the ceiling"]
    l3.fight = "two in a row on the floor, an unarmed one and a sword: one line along the floor takes both, a streak of two"
    out.append(l3)

    l4 = Room("Levels/Level 4", bg=4, hero_x=-3.0, anchors=(0.8, 6.0, 12.0),
              note="a tall shaft: the ledge at the top right is a long flight from the floor")
    l4.floor().left_wall(top=20.0).right_wall(top=20.0).ceiling(bottom=18.0)
    l4.platform("Ledge", 1.4, IN, 14.0)
    l4.platform("Shelf", -IN, -1.6, 7.0)
    l4.enemy(2.8, 14.0, armed=True)
    l4.moves = ["long flight (floor to under the top ledge)", "flight to a platform", "flight to the ceiling",
                "flights to both walls"]
    l4.fight = "a sword enemy on top of the high ledge: every line from below meets the ledge; up to the ceiling, then a swing down onto it"
    out.append(l4)

    l5 = Room("Levels/Level 5", bg=5, hero_x=-2.6,
              note="every move: a floating platform, a part ceiling, an opening above the left wall")
    l5.floor().left_wall(top=8.0).right_wall().ceiling(x0=0.4)
    l5.platform("Platform", -1.4, 1.4, 5.0)
    l5.enemy(0.7, 5.0, armed=True)
    l5.moves = ["slide along the floor", "flights to both walls", "flight down onto the platform",
                "miss (open upper left)", "flight to the ceiling"]
    l5.fight = ("a sword enemy guarding the platform, facing the left: the careless line lands on the platform in front of it "
                "and is cut down; the safe lines come from above (the ceiling) or behind (the right wall)")
    out.append(l5)

    # Not fights yet: the Christmas level waits for its event enemies and their scoring; common enemies here
    # would be in their way. Its spawn points stay.
    # Level 10, the first boss: the slamming boss starts on the floor where the spawn point is, and jumps to the
    # left platform, then to the right one, after its first and second hits.
    from . import boss_octopus as BO
    l10 = Room("Levels/Level 10", bg=6, hero_x=-2.8, note="boss room: a wide floor and two side platforms")
    l10.floor().left_wall(top=15.0).right_wall(top=15.0).ceiling(bottom=13.0)
    l10.platform("PlatformLeft", -IN, -1.6, 6.0).platform("PlatformRight", 1.6, IN, 6.0)
    l10.spawn("Boss", 1.8, 0.0)
    for obj in BO.place(1.8, 0.0, [(1.8, 0.0), (-2.65, 6.0), (2.65, 6.0)]):
        l10.place("Bosses", obj)
    l10.moves = ["flights to both walls", "flights to the platforms", "flight to the ceiling", "slide along the floor"]
    l10.fight = ("the first boss: three hits, each throwing it back before it jumps to the next place (floor, left "
                 "platform, right platform); its slam kills a hero in front of it, and cracks the wall beside a platform")
    out.append(l10)

    pvp = Room("Levels/Level Pvp", bg=6, hero_x=0.0, pvp=True, note="duel arena: symmetric, the two bots on the walls")
    pvp.floor().left_wall().right_wall().ceiling()
    pvp.platform("PlatformLeft", -IN, -1.8, 5.5).platform("PlatformRight", 1.8, IN, 5.5)
    pvp.spawn("Bot_1", -IN + 0.47, 8.0).spawn("Bot_2", IN - 0.47, 8.0)
    pvp.hero_overrides = {"HpBar": {"active": True}}
    from . import duel as D
    pvp.place("Duel", D.machine())
    pvp.place("Duel", D.bot_instance("Bot_1", -IN + 0.47, 8.0, "Room/WallLeft", facing=-1))
    pvp.place("Duel", D.bot_instance("Bot_2", IN - 0.47, 8.0, "Room/WallRight", facing=1))
    pvp.moves = ["flights to both walls", "flights to the platforms", "flight to the ceiling"]
    pvp.fight = "the duel: two bots on the walls take turns to fly at the hero; three hits each"
    out.append(pvp)

    # The Christmas event's twenty levels, fought by scores: the first one here, the others after the campaign
    # (a room's place in the list seeds its backdrop, so the campaign's rooms keep theirs).
    from . import xmas_levels
    xmas = xmas_levels.rooms(Room)
    out.append(xmas[0])

    # The campaign beyond level 5, one module per family of level objects.
    from . import campaign_props, campaign_enemies, campaign_traps, campaign_late_a, campaign_late_b, campaign_late_c
    for more in (campaign_props.rooms(Room), campaign_enemies.rooms(Room), campaign_traps.rooms(Room),
                 campaign_late_a.rooms(Room), campaign_late_b.rooms(Room), campaign_late_c.rooms(Room)):
        out.extend(more)
    out.extend(xmas[1:])
    from . import campaign_late_e
    out.extend(campaign_late_e.rooms(Room))
    from . import campaign_bosses_golbin
    out.extend(campaign_bosses_golbin.rooms(Room))
    from . import campaign_bosses_octopus
    out.extend(campaign_bosses_octopus.rooms(Room))
    from . import campaign_bosses_venom
    out.extend(campaign_bosses_venom.rooms(Room))
    from . import campaign_late_d
    out.extend(campaign_late_d.rooms(Room))
    from . import campaign_late_f
    out.extend(campaign_late_f.rooms(Room))
    return out


# ---------------------------------------------------------------- building a room

def _backdrop(room, index):
    """Large dark silhouettes at depth (buildings, crates, pipes) for a little parallax."""
    seed = (index * 7919 + 13) & 0xFFFF

    def rnd():
        nonlocal seed
        seed = (seed * 1103515245 + 12345) & 0x7FFFFFFF
        return seed / 0x7FFFFFFF
    mat = "Material/" + M.backdrop_material(room.bg)
    parts = []
    x = -13.0
    i = 0
    while x < 13.0:
        w = 2.5 + rnd() * 3.5
        h = 8 + rnd() * 16
        z = 9 + rnd() * 6
        i += 1
        parts.append(part(f"Block{i}", "Box", mat, pos=(x + w / 2, -4 + h / 2, z), scale=(w, h, 2.5), shadows=False))
        if rnd() < 0.45:   # a pipe across the top of some
            i += 1
            parts.append(part(f"Pipe{i}", "Cylinder", mat, pos=(x + w / 2, -4 + h + 0.6, z - 1.4),
                              rot=(0, 0, 90), scale=(0.6, w * 0.6, 0.6), shadows=False))
        x += w + 0.4 + rnd() * 1.2
    return node("Backdrop", children=parts)


def _lit_walls(room):
    """A wall's bright line runs from the floor up to the room's ceiling where that meets it (a platform against
    the wall leaves the wall landable above and below it, so it does not cut the line)."""
    out = []
    for kind, name, x0, x1, y0, y1, edge in room.blocks:
        if kind in ("wall_left", "wall_right") and edge is not None:
            face = x1 if kind == "wall_left" else x0
            lo, hi = edge
            for k2, n2, cx0, cx1, cy0, _cy1, _ in room.blocks:
                if k2 == "celing" and n2 == "Ceiling" and cx0 - 0.01 <= face <= cx1 + 0.01 and cy0 >= lo:
                    hi = min(hi, cy0)
            edge = (lo, hi)
        out.append((kind, name, x0, x1, y0, y1, edge))
    return out


def _edges(room):
    """Thin pieces over the faces of the blocks that are not landing faces but face the room: the free ends
    of grounds and ceilings become walls (end pieces), the tops of walls and ceilings get untagged rims.

    A face is covered when another block lies against it over its whole length (a floor's end against a
    wall, a platform's ceiling half under its ground half); covered faces get nothing."""
    eps = 0.01
    blocks = room.blocks

    def open_spans(x, facing, y0, y1, me):
        """The parts of an end face at x (facing +1 or -1) that no other block lies against."""
        probe = x + facing * eps
        spans = [(y0, y1)]
        for b in blocks:
            if b is me or not (b[2] < probe < b[3]):
                continue
            cut = []
            for lo, hi in spans:
                if b[5] <= lo or b[4] >= hi:
                    cut.append((lo, hi))
                    continue
                if b[4] > lo:
                    cut.append((lo, b[4]))
                if b[5] < hi:
                    cut.append((b[5], hi))
            spans = cut
        return [(lo, hi) for lo, hi in spans if hi - lo > eps]

    def top_covered(x0, x1, y, me):
        return any(b is not me and abs(b[4] - y) < eps and b[2] <= x0 + eps and b[3] >= x1 - eps for b in blocks)

    ends = []     # [x, facing, y0, y1, name, ends with its slab's bottom, ends with its slab's top]
    out = []
    for b in blocks:
        kind, name, x0, x1, y0, y1, _ = b
        if kind in ("ground", "celing"):
            for x, facing, side in ((x0, -1, "L"), (x1, +1, "R")):
                for lo, hi in open_spans(x, facing, y0, y1, b):
                    ends.append([x, facing, lo, hi, name + "End" + side, abs(lo - y0) < eps, abs(hi - y1) < eps])
        if kind in ("celing", "wall_left", "wall_right") and not top_covered(x0, x1, y1, b):
            out.append(S.rim(name + "Top", x0, x1, y1))
    # a platform's two halves share one end piece
    ends.sort(key=lambda e: (e[0], e[1], e[2]))
    merged = []
    for e in ends:
        m = merged[-1] if merged else None
        if m and abs(m[0] - e[0]) < eps and m[1] == e[1] and abs(m[3] - e[2]) < eps:
            m[3], m[6] = e[3], e[6]
            m[4] = e[4]   # named after the upper half: the platform's ground
        else:
            merged.append(list(e))
    for x, facing, y0, y1, name, own_bottom, own_top in merged:
        # rims only where the piece ends with its slab: where it stops on another block, that block closes it
        out.append(S.end_piece(name, x, facing, y0, y1, rim_top=own_top, rim_bottom=own_bottom))
    return out


def build(room, index):
    mn, bottom, top = room.anchors
    surfaces = [S.instance(kind, name, x0, x1, y0, y1, edge) for kind, name, x0, x1, y0, y1, edge in _lit_walls(room)]
    surfaces += _edges(room)
    hero = H.hero_instance(room.hero_x, room.hero_ground, "Room/" + room.hero_on, overrides=room.hero_overrides)
    if getattr(room, "hero_patch", None):
        room.hero_patch(hero)   # a level with a hero of its own kind (the Christmas levels' event hero)
    # The background keeps its start offset to the camera rig, which starts at height 0: centred there, it
    # stays centred on screen whatever the rig does.
    bg = node("bg", pos=(0, 0, 16), scale=(26, 46, 1), components=[
        comp("MeshRenderer", {"Primitive": "Quad", "materials": [{"asset": "Material/" + M.background_material(room.bg)}],
                              "CastShadows": False, "ReceiveShadows": False})])
    children = [
        hero,
        node("CameraAnchors", children=[
            node("Min", pos=(0, mn, GAMEPLAY_Z)), node("Bottom", pos=(0, bottom, GAMEPLAY_Z)), node("Top", pos=(0, top, GAMEPLAY_Z))]),
        bg,
        _backdrop(room, index),
        node("Room", children=surfaces),
    ]
    if room.enemies:
        # the templates face world +x; a mirrored scale z faces them the other way, as the game itself turns them
        children.append(node("Enemies", children=[
            nested(E.ENEMY_SWORD if armed else E.ENEMY, name=n, pos=(x, top, GAMEPLAY_Z), rot=(0, 90, 0),
                   scale=None if facing > 0 else (1, 1, -1))
            for n, x, top, armed, facing in room.enemies]))
    groups = {}
    for group, obj in room.objects:
        groups.setdefault(group, []).append(obj)
    for group, objs in groups.items():
        children.append(node(group, children=objs))
    if room.spawns:
        children.append(node("Spawns", children=[node(n, pos=(x, y, GAMEPLAY_Z)) for n, x, y in room.spawns]))
    return node(room.name.split("/")[-1], components=[comp("MapView", {
        "_cameraAnchorMinTrans": ref("CameraAnchors/Min"),
        "_cameraAnchorBottomTrans": ref("CameraAnchors/Bottom"),
        "_cameraAnchorTopTrans": ref("CameraAnchors/Top"),
        "_player": ref("Hero", "PlayerController"),
        "bg": ref("bg"),
        "isTutorial": room.tutorial,
        "isPVP": room.pvp,
    })], children=children)
