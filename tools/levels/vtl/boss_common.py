"""What every boss template shares: the root (tag and layer "Boss", a rigid body, the body collider, the boss
component), the sight trigger (a box or a sphere with its BossSee), the "!" marker, the bars over the head (a
world-space canvas with the health bar `imgHp` and the attack-charge bar `imgEnergy`), the animation driver on
the model, the ragdoll body, the death-material hook, and the boss's positions in a level.
The bars are drawn over the world, so a platform in front never hides how much health is left.

A boss module builds its own model and calls `template(...)` for the rest; a level calls `place(...)` with the
boss's three positions. The root is turned (0, 90, 0) like the enemies', so the model's +z looks along world +x,
and the game mirrors the root's scale z to face the hero (a boss may give its own facing rotations, turned a
little toward the camera, as `start_rot` for +x and `rotate_rot` for -x).

    template(name, controller_type, model, *, height, collider, sight, mesh, fields=None, mass=1.5,
             marker_y=None, bars_y=None, extra_children=None, start_rot=(0, 90, 0), rotate_rot=(0, 90, 0))
    model_components(controller_asset, hit_path)      # the Animator and BossAnimationController of "Model"
    body(children)                                     # the "Body" node (RagdollView, skeleton root)
    ragdoll_part(shape, fields, mass)                  # a joint's loose body (kinematic, collider off)
    place(template_path, controller_type, x, ground_top, positions, group="Bosses", name="Boss", overrides=None)
"""

from .common import comp, node, part, ref, asset, nested, GAMEPLAY_Z

LAYER = "Boss"
M = "Material/Boss/"
MATERIALS = {
    "Boss/Marker": {"shader": "unlit", "color": "#FFD23F"},
    "Boss/MarkerBack": {"shader": "unlit", "color": "#7A1E12"},
}

# The bars: a dark frame with the red health bar over the yellow charge bar, about 2.4 units wide.
BAR_W, HP_H, ENERGY_H, GAP, PAD = 360, 44, 22, 10, 8
CANVAS_W = BAR_W + 2 * PAD
CANVAS_H = HP_H + ENERGY_H + GAP + 2 * PAD
UNITS_PER_PIXEL = 0.0068
HP_COLOUR = "#E8323A"
ENERGY_COLOUR = "#FFC83A"
FRAME_COLOUR = "#141C33E6"
TRACK_COLOUR = "#3A2230"

PART_MASS = 5


def materials():
    return dict(MATERIALS)


def _rect(anchor, pos, size, pivot=(0.5, 0.5)):
    return {"type": "UiRect", "fields": {"anchorMin": list(anchor), "anchorMax": list(anchor), "pivot": list(pivot),
                                         "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def _image(color, radius=0, filled=False, fill=1.0):
    f = {"Color": color, "CornerRadius": radius, "RaycastTarget": False}
    if filled:
        f.update({"Type": "Filled", "FillMethod": "Horizontal", "FillOrigin": "Left", "fillAmount": fill})
    return {"type": "Image", "fields": f}


def bars(y):
    """The bars' canvas, y above the boss's feet: a billboard world canvas with `Hp` and `Energy` fills."""
    hp_y = CANVAS_H / 2 - PAD - HP_H / 2
    en_y = -CANVAS_H / 2 + PAD + ENERGY_H / 2
    def bar(name, at, h, colour, fill):
        return {"name": name + "Track", "components": [_rect((0.5, 0.5), (0, at), (BAR_W, h)),
                                                         _image(TRACK_COLOUR, radius=h / 2)],
                "children": [{"name": name, "components": [_rect((0.5, 0.5), (0, 0), (BAR_W, h)),
                                                           _image(colour, radius=h / 2, filled=True, fill=fill)]}]}
    canvas = {"type": "WorldCanvas", "fields": {"size": [CANVAS_W, CANVAS_H], "unitsPerPixel": UNITS_PER_PIXEL,
                                                "pivot": [0.5, 0], "billboard": True, "alwaysOnTop": True}}
    frame = {"name": "Frame", "components": [_rect((0.5, 0.5), (0, 0), (CANVAS_W, CANVAS_H)),
                                             _image(FRAME_COLOUR, radius=18)]}
    n = node("Bars", pos=(0, y, 0), components=[canvas])
    n["children"] = [frame, bar("Hp", hp_y, HP_H, HP_COLOUR, 1.0), bar("Energy", en_y, ENERGY_H, ENERGY_COLOUR, 0.0)]
    return n


def marker(y, size=1.0, turn=90):
    """The "!" over the head, world-aligned (undoing the root's turn about y); scale 0 until the boss sees the hero."""
    k = size
    return node("Spotted", pos=(0, y, 0), rot=(0, -turn, 0), scale=0, components=[comp("Animator", enabled=False)], children=[
        part("Bar", "Box", M + "Marker", pos=(0, 0.2 * k, 0), scale=(0.26 * k, 0.68 * k, 0.06), shadows=False),
        part("Dot", "Box", M + "Marker", pos=(0, -0.34 * k, 0), scale=(0.26 * k, 0.24 * k, 0.06), shadows=False),
        part("BarBack", "Box", M + "MarkerBack", pos=(0, 0.2 * k, 0.04), scale=(0.4 * k, 0.82 * k, 0.02), shadows=False),
        part("DotBack", "Box", M + "MarkerBack", pos=(0, -0.34 * k, 0.04), scale=(0.4 * k, 0.38 * k, 0.02), shadows=False),
    ])


def sight_box(width, height, center_y):
    """A sight box `width` wide along world x (the root's local z; as deep along local x, so a root turned
    off the quarter still sees as far along the gameplay plane): the leash is `width` from the boss."""
    return ("box", {"IsTrigger": True, "Size": [width, height, width], "Center": [0, center_y, 0]})


def sight_sphere(radius, center_y):
    """A sight sphere: the leash is its diameter."""
    return ("sphere", {"IsTrigger": True, "Radius": radius, "Center": [0, center_y, 0]})


def model_components(controller_asset, hit_path, hit_controller_asset=None):
    """The body's Animator and the BossAnimationController that drives it and the hit flash at `hit_path`
    (a path from the boss root, whose node carries the hit-flash Animator)."""
    return [
        comp("Animator", {"Controller": asset(controller_asset)}),
        comp("BossAnimationController", {"anim": ref("Model", "Animator"), "animHit": ref(hit_path, "Animator")}),
    ]


def body(children):
    """The skeleton root: the ragdoll holder, shrunk away after death."""
    return node("Body", components=[comp("RagdollView", {"anim": ref("Model", "Animator")})], children=children)


def ragdoll_part(shape, fields, mass=PART_MASS):
    """The loose body of a joint: kinematic with its collider off until the death (RagdollView)."""
    return [comp("Rigidbody", {"Mass": mass, "UseGravity": True, "IsKinematic": True}), comp(shape, fields)]


def template(name, controller_type, model, *, height, collider, sight, mesh, fields=None, mass=1.5,
             marker_y=None, bars_y=None, extra_children=None, start_rot=(0, 90, 0), rotate_rot=(0, 90, 0)):
    """A boss template. `model` is the "Model" node (see `model_components` and `body`); `collider` is
    (shape type, fields) of the body collider on the root; `sight` from `sight_box` or `sight_sphere`; `mesh`
    the path of the body's main MeshRenderer (its last material becomes the death material; the other
    renderers under "Model/Body" take the same). `fields` are the variant's own."""
    kind, sight_fields = sight
    see_type = "BoxCollider" if kind == "box" else "SphereCollider"
    see = node("See", components=[comp(see_type, sight_fields), comp("BossSee", {"boss": ref(".", controller_type)})])
    f = {
        "animSpotted": ref("Spotted", "Animator"),
        "animController": ref("Model", "BossAnimationController"),
        "ragdollView": ref("Model/Body", "RagdollView"),
        "rigidBody": ref(".", "Rigidbody"),
        "mesh": ref(mesh, "MeshRenderer"),
        "bones": ref("Model/Body"),
        "startRot": list(start_rot),
        "rotateRot": list(rotate_rot),
        "hp": 3,
        "imgHp": ref("Bars/HpTrack/Hp", "Image"),
        "imgEnergy": ref("Bars/EnergyTrack/Energy", "Image"),
        # Where the boss stands, until a level gives the positions of its room (see place).
        "posOfBoss": [ref(f"Positions/Pos{i}") for i in range(3)],
    }
    f["see1Collider" if kind == "box" else "see2Collider"] = ref("See", see_type)
    f.update(fields or {})
    shape, shape_fields = collider
    children = [model, see, marker(marker_y if marker_y is not None else height + 0.9, turn=start_rot[1]),
                bars(bars_y if bars_y is not None else height + 2.0)]
    children.append(node("Positions", children=[node(f"Pos{i}") for i in range(3)]))
    children += list(extra_children or [])
    return node(name, tag="Boss", layer=LAYER, rot=start_rot, components=[
        comp("Rigidbody", {"Mass": mass, "UseGravity": True, "IsKinematic": False,
                           "Constraints": "FreezePositionZ|FreezeRotation"}),
        comp(shape, shape_fields),
        comp(controller_type, f),
    ], children=children)


def place(template_path, controller_type, x, ground_top, positions, group="Bosses", name="Boss", overrides=None):
    """A boss standing at (x, ground_top) and its positions node: `positions` are three (x, ground top) places,
    the first where it starts, the k-th where it jumps after losing k hit points. Returns the two nodes for
    `room.place(group, ...)`, boss first."""
    pos_name = name + "Positions"
    pos_node = node(pos_name, children=[node(f"Pos{i}", pos=(px, py, GAMEPLAY_Z)) for i, (px, py) in enumerate(positions)])
    ov = {".": {"components": {controller_type: {
        "posOfBoss": [ref(f"{group}/{pos_name}/Pos{i}") for i in range(len(positions))]}}}}
    for k, v in (overrides or {}).items():
        into = ov.setdefault(k, {})
        for key, val in v.items():
            if key == "components":
                comps = into.setdefault("components", {})
                for ctype, cfields in val.items():
                    comps.setdefault(ctype, {}).update(cfields)
            else:
                into[key] = val
    boss = nested(template_path, name=name, pos=(x, ground_top, GAMEPLAY_Z), overrides=ov)
    return boss, pos_node
