"""The enemy variants and what they throw: the shield enemy behind its glass slab (Enemies/EnemyShield), the axe
and bomb throwers (Enemies/EnemyAxe, Enemies/EnemyBomb), the axe thrower sheltered in a crate
(Enemies/EnemyAxeCrate), the pooled weapons (Weapons/Axe, Weapons/Bomb) and the blast (Effects/Explosion).

Every variant is the common enemy's rig (enemy.template) with its controller swapped and its pieces added, so
they read at a glance as the same brutes: the glass slab is pale blue and see-through in front of the body, the
throwers hold their weapon up in the right fist, the crate is warm wood planks around the thrower's legs.
"""

from . import enemy as E
from .common import asset, comp, nested, node, part, ref, GAMEPLAY_Z

SHIELD = "Enemies/EnemyShield"
AXE_THROWER = "Enemies/EnemyAxe"
BOMB_THROWER = "Enemies/EnemyBomb"
AXE_CRATE = "Enemies/EnemyAxeCrate"
AXE = "Weapons/Axe"
BOMB = "Weapons/Bomb"
EXPLOSION = "Effects/Explosion"
CONTROLLER_THROW = "Anim/EnemyThrow"

M = "Material/Enemy/"
MATERIALS = {
    "Enemy/Glass": {"shader": "unlit", "blend": "transparent", "color": "#9FD8F0A0"},
    "Enemy/GlassEdge": {"shader": "unlit", "color": "#D8F4FF"},
    "Enemy/GlassSheen": {"shader": "unlit", "blend": "transparent", "color": "#FFFFFFB0"},
    "Enemy/GlassGray": {"shader": "unlit", "blend": "transparent", "color": "#60606070"},
    "Enemy/AxeHead": {"color": "#C8CED4", "emission": "#262A2E"},
    "Enemy/AxeHandle": {"color": "#7A4A24"},
    "Enemy/Bomb": {"color": "#2A2A32", "emission": "#0C0C10"},
    "Enemy/Fuse": {"shader": "unlit", "color": "#FFB43C"},
    "Enemy/Crate": {"color": "#B87A3E"},
    "Enemy/CrateDark": {"color": "#7E4E24"},
}

# The glass slab in front of the body (local +z is the way the enemy faces): it covers the body up to the
# shoulders, so a hit over it (from above) still reaches the head.
GLASS_HEIGHT = 1.6
GLASS_AHEAD = 0.62


def materials():
    return dict(MATERIALS)


def _root_with(controller_type, fields, extra_children=(), gravity=True):
    root = E.template(armed=False)
    for c in root["components"]:
        if c["type"] == "EnemyController":
            c["type"] = controller_type
            c["fields"].update(fields)
        if c["type"] == "Rigidbody" and not gravity:
            c["fields"]["UseGravity"] = False
    root["children"].extend(extra_children)
    return root


def _model(root):
    return root["children"][0]


def _find(n, name):
    if n.get("name") == name:
        return n
    for c in n.get("children", []):
        hit = _find(c, name)
        if hit:
            return hit
    return None


# ---------------------------------------------------------------- the shield enemy

# The look of the glass, apart from its colliders: the camera sees the enemy from the side, so a slab held
# across the way it faces would show only its thin edge. The pane is drawn broad along the way the enemy faces,
# just in front of its body toward the camera (local -x), with bright edges and a sheen so it reads as glass.
PANE_W = 0.62      # along the facing, centred on the collider
PANE_T = 0.05
PANE_X = -0.36     # toward the camera, clear of the arm


def _glass_look():
    h = GLASS_HEIGHT
    edge = M + "GlassEdge"
    return [
        # first: the renderer the enemy greys out when the glass is knocked away
        part("Glass", "Box", M + "Glass", pos=(PANE_X, h / 2, 0), scale=(PANE_T, h, PANE_W), shadows=False),
        part("Rim", "Box", edge, pos=(PANE_X, h, 0), scale=(PANE_T + 0.02, 0.06, PANE_W + 0.04), shadows=False),
        part("Foot", "Box", edge, pos=(PANE_X, 0.05, 0), scale=(PANE_T + 0.02, 0.05, PANE_W + 0.04), shadows=False),
        part("EdgeFront", "Box", edge, pos=(PANE_X, h / 2, PANE_W / 2), scale=(PANE_T + 0.02, h, 0.04), shadows=False),
        part("EdgeBack", "Box", edge, pos=(PANE_X, h / 2, -PANE_W / 2), scale=(PANE_T + 0.02, h, 0.04), shadows=False),
        # a slanted streak of light across the pane, a little in front of it
        part("Sheen", "Box", M + "GlassSheen", pos=(PANE_X - 0.035, h * 0.62, 0.04), rot=(-28, 0, 0),
             scale=(0.01, 0.5, 0.07), shadows=False),
        # the fist's hold on the back edge, where the pane meets the body
        part("Grip", "Box", edge, pos=(PANE_X + 0.05, h * 0.55, -PANE_W / 2), scale=(0.12, 0.1, 0.08), shadows=False),
    ]


def shield_template():
    glass = node("Shield", tag="Shield", layer="Enemy", pos=(0, 0, GLASS_AHEAD), components=[
        # the bounce: a trigger a little bigger than the slab, so the hero meets it before the solid box
        comp("MeshCollider", {"IsTrigger": True, "Size": [1.0, GLASS_HEIGHT + 0.1, 0.4], "Center": [0, GLASS_HEIGHT / 2, 0]}),
        # what the enemy stands on while its own capsule is a trigger
        comp("BoxCollider", {"Size": [0.9, GLASS_HEIGHT, 0.14], "Center": [0, GLASS_HEIGHT / 2, 0]}),
    ], children=_glass_look())
    limits = [node("LeftLimit", pos=(0, 0, -1.5)), node("RightLimit", pos=(0, 0, 1.5))]
    root = _root_with("ShieldEnemy", {
        "type": "SHIELD", "leftLimit": ref("LeftLimit"), "rightLimit": ref("RightLimit"), "shield": ref("Shield"),
        "VELOCITY": 0.5, "isMoveRight": True, "glassGray": asset(M + "GlassGray"),
    }, [glass] + limits)
    root["name"] = "EnemyShield"
    for c in _model(root)["components"]:
        if c["type"] == "EnemyAnimationController":
            c["fields"]["isShield"] = True
    return root


def shield_instance(x, ground_top, left, right, moving_right=True, name=None):
    """A shield enemy at x patrolling between the world x positions left and right."""
    return nested(SHIELD, name=name, pos=(x, ground_top, GAMEPLAY_Z), rot=(0, 90, 0), overrides={
        "LeftLimit": {"position": [0, 0, round(left - x, 4)]},
        "RightLimit": {"position": [0, 0, round(right - x, 4)]},
        ".": {"components": {"ShieldEnemy": {"isMoveRight": moving_right}}},
    })


# ---------------------------------------------------------------- throwers

HOLD = E.HAND_R + "/Hold"


def _thrower(name, pool, explodes, crate=False):
    children = []
    fields = {
        "type": "DYNAMIC", "contentWeapon": ref("Model/" + HOLD),
        "weaponController": ref("Model", "FlyWeaponContoller"), "weaponPool": pool, "isExplosion": explodes,
    }
    if crate:
        children.append(_crate())
        fields.update({"isHasBarriel": True, "barriel": ref("Crate")})
    root = _root_with("ThrowEnemy", fields, children, gravity=not crate)
    root["name"] = name
    model = _model(root)
    for c in model["components"]:
        if c["type"] == "Animator":
            c["fields"]["Controller"] = asset(CONTROLLER_THROW)
    model["components"].append(comp("FlyWeaponContoller", {"enemy": ref(".", "ThrowEnemy")}))
    hand = _find(model, "HandR")
    hand["children"].append(node("Hold", pos=(0, -0.06, 0.04)))
    return root


CRATE_W, CRATE_H, CRATE_LIFT = 1.1, 1.15, 0.4


def _crate():
    """Planks around the thrower's legs; the thrower stands inside, CRATE_LIFT above the crate's bottom."""
    planks = []
    y0 = -CRATE_LIFT
    # A plank's look is its collider's box: scale the mesh through a child so the collider keeps its size.
    def board(name, pos, size, mat):
        planks.append(node(name, pos=pos, layer="EnemyDie", components=[
            comp("Rigidbody", {"Mass": 1, "UseGravity": True, "IsKinematic": True, "Constraints": "FreezePositionZ"}),
            comp("BoxCollider", {"Size": list(size)}),
        ], children=[part("Look", "Box", M + mat, scale=size)]))
    h = CRATE_H
    w = CRATE_W
    for i, y in enumerate((0.2, 0.58, 0.96)):
        board(f"Front{i}", (0, y0 + y, w / 2), (0.9, 0.34, 0.08), "Crate")
        board(f"Back{i}", (0, y0 + y, -w / 2), (0.9, 0.34, 0.08), "Crate")
    board("PostL", (0, y0 + h / 2, -w / 2 + 0.06), (0.96, h, 0.1), "CrateDark")
    board("PostR", (0, y0 + h / 2, w / 2 - 0.06), (0.96, h, 0.1), "CrateDark")
    board("Bottom", (0, y0 + 0.04, 0), (0.9, 0.08, w), "CrateDark")
    return node("Crate", tag="Barriel", layer="Enemy", components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": False, "IsKinematic": True}),
        comp("BoxCollider", {"IsTrigger": True, "Size": [1.0, h + 0.1, w + 0.1], "Center": [0, y0 + h / 2, 0]}),
        comp("EnemyBarriel", {"enemy": ref(".", "ThrowEnemy"), "rig": ref("Crate", "Rigidbody")}),
    ], children=planks)


def thrower_instance(template, x, ground_top, facing=-1, name=None):
    """A thrower with its feet on a ground (a sheltered one stands in its crate, a little higher)."""
    lift = CRATE_LIFT if template == AXE_CRATE else 0.0
    return nested(template, name=name, pos=(x, ground_top + lift, GAMEPLAY_Z), rot=(0, 90, 0),
                  scale=None if facing > 0 else [1, 1, -1])


# ---------------------------------------------------------------- weapons and the blast

def _weapon(name, kind, explodes, look, box_size):
    hit = node("HitBox", layer="EnemyAttack", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": list(box_size)}),
        comp("EnemyAttack", {"mCollider": ref("Item/HitBox", "BoxCollider"), "isThrow": True, "isExplosion": explodes,
                             "isAutoAttack": False, "throwWeapon": ref(".", "ThrowWeapon")}),
    ])
    item = node("Item", children=look + [hit])
    checks = node("CheckPoints", children=[node("A", pos=(0, 0.25, 0)), node("B", pos=(0, -0.25, 0))])
    return node(name, layer="EnemyAttack", components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": False, "IsKinematic": True}),
        comp("ThrowWeapon", {"checkPoint": [ref("CheckPoints/A"), ref("CheckPoints/B")],
                             "enemyAttack": ref("Item/HitBox", "EnemyAttack"), "item": ref("Item"),
                             "mesh": ref("Item/" + look[0]["name"], "MeshRenderer"),
                             "mar": asset(M + ("Bomb" if explodes else "AxeHead")), "kind": kind}),
    ], children=[item, checks])


def axe():
    look = [
        part("Head", "Box", M + "AxeHead", pos=(0, 0.28, 0.12), scale=(0.06, 0.3, 0.28)),
        part("Handle", "Box", M + "AxeHandle", pos=(0, 0.02, 0), scale=(0.07, 0.72, 0.07)),
        part("Edge", "Box", M + "GlassEdge", pos=(0, 0.28, 0.27), scale=(0.065, 0.32, 0.03)),
    ]
    return _weapon("Axe", "AXE", False, look, (0.4, 0.8, 0.5))


def bomb():
    look = [
        part("Ball", "Sphere", M + "Bomb", scale=0.46),
        part("Cap", "Cylinder", M + "AxeHead", pos=(0, 0.24, 0), scale=(0.16, 0.05, 0.16)),
        part("Fuse", "Box", M + "Fuse", pos=(0, 0.34, 0), scale=(0.04, 0.14, 0.04), shadows=False),
    ]
    return _weapon("Bomb", "DYNAMIC", True, look, (0.5, 0.5, 0.5))


def explosion():
    """An orange fireball with sparks and grey smoke; the blast's trigger is a ball about a body wide."""
    fire = node("Fire", components=[comp("ParticleSystem", {
        "Duration": 0.3, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 24}], "Shape": "Sphere", "Radius": 0.3,
        "StartSpeedMin": 2, "StartSpeedMax": 5, "StartLifetimeMin": 0.25, "StartLifetimeMax": 0.5,
        "StartSizeMin": 0.6, "StartSizeMax": 1.1, "StartColorMin": "#FF7A1A", "StartColorMax": "#FFD24A",
        "Drag": 4, "EndSize": 0.2, "EndTint": "#FF400000", "Sprite": "SoftCircle", "Additive": True, "MaxParticles": 32})])
    sparks = node("Sparks", components=[comp("ParticleSystem", {
        "Duration": 0.2, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 16}], "Shape": "Sphere", "Radius": 0.1,
        "StartSpeedMin": 6, "StartSpeedMax": 10, "StartLifetimeMin": 0.2, "StartLifetimeMax": 0.35,
        "StartSizeMin": 0.12, "StartSizeMax": 0.22, "StartColorMin": "#FFF2B0", "StartColorMax": "#FFFFFF",
        "GravityModifier": 0.8, "Drag": 2, "EndSize": 0.3, "Sprite": "Star", "Additive": True, "MaxParticles": 20})])
    smoke = node("Smoke", components=[comp("ParticleSystem", {
        "Duration": 0.4, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0.05, "Count": 10}], "Shape": "Sphere", "Radius": 0.4,
        "StartSpeedMin": 0.5, "StartSpeedMax": 1.5, "StartLifetimeMin": 0.4, "StartLifetimeMax": 0.55,
        "StartSizeMin": 0.7, "StartSizeMax": 1.2, "StartColorMin": "#55504C", "StartColorMax": "#7A726A",
        "GravityModifier": -0.3, "Drag": 2, "EndSize": 1.5, "EndTint": "#50505000", "Sprite": "SoftCircle", "MaxParticles": 12})])
    return node("Explosion", layer="EnemyAttack", components=[
        comp("SphereCollider", {"IsTrigger": True, "Radius": 1.1}),
        comp("ExplosionView", {"particles": [ref("Fire", "ParticleSystem"), ref("Sparks", "ParticleSystem"),
                                             ref("Smoke", "ParticleSystem")],
                               "_collider": ref(".", "SphereCollider")}),
    ], children=[fire, sparks, smoke])


def outputs():
    return {
        SHIELD: shield_template(),
        AXE_THROWER: _thrower("EnemyAxe", "AXE", False),
        BOMB_THROWER: _thrower("EnemyBomb", "DYNAMIC", True),
        AXE_CRATE: _thrower("EnemyAxeCrate", "AXE", False, crate=True),
        AXE: axe(),
        BOMB: bomb(),
        EXPLOSION: explosion(),
    }


def _enemy_number(room):
    """The next enemy's number in a room: its common enemies and the variants placed so far, plus one."""
    return sum(1 for g, _ in room.objects if g == "Enemies") + len(room.enemies) + 1


def place_shield(room, x, top, left, right):
    """A shield enemy under the room's "Enemies", patrolling from `left` to `right`, named by its place."""
    return room.place("Enemies", shield_instance(x, top, left, right, name=f"EnemyShield_{_enemy_number(room)}"))


def place_thrower(room, template, x, top, facing):
    """A thrower (or a sheltered one) under the room's "Enemies", named after its template and its place."""
    name = template.split("/")[-1] + f"_{_enemy_number(room)}"
    return room.place("Enemies", thrower_instance(template, x, top, facing=facing, name=name))
