"""Surface blocks the web sticks to: Surfaces/Ground, Surfaces/Celing, Surfaces/WallLeft, Surfaces/WallRight.

Each is one box collider on layer "Default" with its tag and a ReferenceENV whose posCheck child sits on the
landing face (the hero stands 0.8 above a ground's line, hangs 1.2 below a ceiling's and keeps 0.47 off a
wall's). The look: a stone block, a lighter raised face toward the camera (the bevel), a lighter cap on the
landing face and a bright line along its front edge, so a player sees at once where a landing works.
"""

from .common import comp, node, nested, part, ref, r, GAMEPLAY_Z

DEPTH = 3.0
KINDS = {
    # kind: (template, tag, envType, landing side as (axis, sign))
    "ground": ("Surfaces/Ground", "Ground", "GROUND", (1, +1)),
    "celing": ("Surfaces/Celing", "Celing", "CELING", (1, -1)),
    "wall_left": ("Surfaces/WallLeft", "Wall", "WALL_LEFT", (0, +1)),    # the room's left wall: lands on its right face
    "wall_right": ("Surfaces/WallRight", "Wall", "WALL_RIGHT", (0, -1)),  # the room's right wall: lands on its left face
}
DEFAULT_SIZE = {"ground": (4, 1, DEPTH), "celing": (4, 1, DEPTH), "wall_left": (1, 4, DEPTH), "wall_right": (1, 4, DEPTH)}

CAP = 0.06      # thickness of the lighter cap on the landing face
LINE = 0.07     # the bright edge line
BEVEL = 0.09    # rim left around the raised face


def _layout(kind, size, edge=None):
    """Local placement (position, scale) of every child for a block of this size.

    edge: (from, to) along the landing face, in local units, to light only the part a player can land on.
    """
    w, h, d = size
    axis, sign = KINDS[kind][3]
    half = [w / 2, h / 2, d / 2]
    along = 1 - axis                       # the face runs along x for grounds and ceilings, y for walls
    length = size[along]
    e0, e1 = edge if edge else (-length / 2, length / 2)
    e_len, e_mid = e1 - e0, (e0 + e1) / 2

    out = {}
    # posCheck: on the landing face
    p = [0.0, 0.0, 0.0]
    p[axis] = sign * half[axis]
    out["posCheck"] = (p, None)
    # body, less the cap
    body_s = [w, h, d]
    body_s[axis] -= CAP
    body_p = [0.0, 0.0, 0.0]
    body_p[axis] = -sign * CAP / 2
    out["Block"] = (body_p, body_s)
    cap_s = [w, h, d]
    cap_s[axis] = CAP
    cap_p = [0.0, 0.0, 0.0]
    cap_p[axis] = sign * (half[axis] - CAP / 2)
    out["Cap"] = (cap_p, cap_s)
    # raised face toward the camera
    face_s = [max(0.05, w - 2 * BEVEL), max(0.05, h - 2 * BEVEL), 0.06]
    out["Face"] = ([0.0, 0.0, -d / 2 - 0.03], face_s)
    # bright line along the front edge of the landing face, and a thin strip on the face itself
    line_p = [0.0, 0.0, -d / 2 - 0.045]
    line_p[axis] = sign * (half[axis] - LINE / 2)
    line_p[along] = e_mid
    line_s = [0.0, 0.0, 0.05]
    line_s[axis] = LINE
    line_s[along] = e_len
    out["Edge"] = (line_p, line_s)
    strip_p = [0.0, 0.0, -d / 2 + 0.3]
    strip_p[axis] = sign * (half[axis] + 0.004)
    strip_p[along] = e_mid
    strip_s = [0.0, 0.0, 0.5]
    strip_s[axis] = 0.008
    strip_s[along] = e_len
    out["EdgeStrip"] = (strip_p, strip_s)
    return out


_MATS = {"Block": "Material/Surface/Stone", "Cap": "Material/Surface/StoneTop", "Face": "Material/Surface/StoneFace",
         "Edge": "Material/Surface/EdgeLine", "EdgeStrip": "Material/Surface/EdgeLine"}


def template(kind):
    path, tag, env, _ = KINDS[kind]
    size = DEFAULT_SIZE[kind]
    lay = _layout(kind, size)
    children = [node("posCheck", pos=lay["posCheck"][0])]
    for name in ("Block", "Cap", "Face", "Edge", "EdgeStrip"):
        pos, scale = lay[name]
        children.append(part(name, "Box", _MATS[name], pos=pos, scale=scale, shadows=name in ("Block", "Cap")))
    return node(path.split("/")[-1], tag=tag, layer="Default", components=[
        comp("BoxCollider", {"Size": list(size)}),
        comp("ReferenceENV", {"envType": env, "posCheck": ref("posCheck")}),
    ], children=children)


def instance(kind, name, x0, x1, y0, y1, edge=None):
    """A block spanning [x0, x1] × [y0, y1] on the gameplay plane. edge: (from, to) in world units along the
    landing face (x for grounds and ceilings, y for walls) that gets the bright line; default the whole face."""
    w, h = x1 - x0, y1 - y0
    size = (w, h, DEPTH)
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    local_edge = None
    if edge:
        axis = KINDS[kind][3][0]
        c = cx if axis == 1 else cy
        local_edge = (max(edge[0], x0 if axis == 1 else y0) - c, min(edge[1], x1 if axis == 1 else y1) - c)
    lay = _layout(kind, size, local_edge)
    ov = {".": {"components": {"BoxCollider": {"Size": r(list(size))}}}}
    for child, (pos, scale) in lay.items():
        o = {"position": r(pos)}
        if scale is not None:
            o["scale"] = r(scale)
        ov[child] = o
    return nested(KINDS[kind][0], name=name, pos=(cx, cy, GAMEPLAY_Z), overrides=ov)


# ---------------------------------------------------------------- edges of the blocks

EDGE = 0.02     # thickness of an end piece or a rim, laid just outside the face it covers


def end_piece(name, x_face, facing, y0, y1, parent="Room", rim_top=True, rim_bottom=True):
    """The free end of a ground or ceiling slab (a platform's, a step's, a part ceiling's) is a wall the hero
    can cling to: a thin collider just outside the end face, with no look of its own (the slab shows). A web
    that hit the bare end of a slab would otherwise land the hero inside it, since its landing rays start in
    the slab. Where the piece ends with its slab, an untagged rim flush with the slab's top or bottom closes
    it, so that a shot cannot meet the piece's own thin top or bottom, where the landing rays would only graze
    it (and nothing sticks out of the face a hero stands on or hangs from).

    parent: the path of the node it goes under, from the level's root. facing: +1 when the end faces +x (it
    lands like the room's left wall), -1 when it faces -x."""
    env = "WALL_LEFT" if facing > 0 else "WALL_RIGHT"
    cx = x_face + facing * EDGE / 2
    lo = y0 + (EDGE if rim_bottom else 0.0)
    hi = y1 - (EDGE if rim_top else 0.0)
    mid = (lo + hi) / 2
    children = [node("posCheck", pos=(facing * EDGE / 2, 0, 0))]   # on the outer face, where the hero clings
    if rim_top:
        children.append(node("RimTop", layer="Default", pos=(0, y1 - EDGE / 2 - mid, 0), components=[
            comp("BoxCollider", {"Size": r([EDGE, EDGE, DEPTH])})]))
    if rim_bottom:
        children.append(node("RimBottom", layer="Default", pos=(0, y0 + EDGE / 2 - mid, 0), components=[
            comp("BoxCollider", {"Size": r([EDGE, EDGE, DEPTH])})]))
    return node(name, tag="Wall", layer="Default", pos=(cx, mid, GAMEPLAY_Z), components=[
        comp("BoxCollider", {"Size": r([EDGE, hi - lo, DEPTH])}),
        comp("ReferenceENV", {"envType": env, "posCheck": ref(f"{parent}/{name}/posCheck")}),
    ], children=children)


def rim(name, x0, x1, top):
    """The top of a wall or a ceiling slab is no landing face: an untagged thin collider just on top of it
    stops the web there (the aim takes it for nothing to stick to), so no shot can put the hero on top of a
    low wall, outside the room."""
    return node(name, layer="Default", pos=((x0 + x1) / 2, top + EDGE / 2, GAMEPLAY_Z), components=[
        comp("BoxCollider", {"Size": r([x1 - x0, EDGE, DEPTH])}),
    ])

