"""The common enemies (Enemies/Enemy, Enemies/EnemySword), their model, the "!" marker, their materials and the
blood and hit effects the pools spawn at a kill (Effects/FxBlood, Effects/FxHit).

An enemy is built in world units with its origin between the feet, facing its local +z; the root is turned
(0, 90, 0) so that local +z is world +x, and the game mirrors the root's local scale z to face the hero. So the
camera sees the model's right (+x) side, as it sees the hero's. Against the hero's slim, cool blue crouch the
enemy is a broad, upright brute in warm reds and oranges: box torso, big round head under a red bandana,
shoulder pads, heavy boots.
"""

from .common import comp, node, part, ref, asset, GAMEPLAY_Z

ENEMY = "Enemies/Enemy"
ENEMY_SWORD = "Enemies/EnemySword"
CONTROLLER = "Anim/Enemy"
CONTROLLER_SWORD = "Anim/EnemySword"
FX_BLOOD = "Effects/FxBlood"
FX_HIT = "Effects/FxHit"

# ---------------------------------------------------------------- rig geometry (world units)
HIP_Y = 0.8           # hips pivot above the feet
SPINE_Y = 0.08        # spine pivot above the hips
HEAD_Y = 0.66         # neck pivot above the spine
SHOULDER = (0.40, 0.52)
HAND_Y = -0.52
LEG_X = 0.15
LEG_Y = -0.02
KNEE_Y = -0.38
SOLE_Y = -0.40
HEIGHT = 2.05

BODY = "Body"
HIPS = BODY + "/Hips"
SPINE = HIPS + "/Spine"
HEAD = SPINE + "/Head"
ARM_L = SPINE + "/ArmL"
ARM_R = SPINE + "/ArmR"
HAND_R = ARM_R + "/HandR"
LEG_L = HIPS + "/LegL"
LEG_R = HIPS + "/LegR"
KNEE_L = LEG_L + "/KneeL"
KNEE_R = LEG_R + "/KneeR"
TORSO = SPINE + "/Torso"
SWORD = HAND_R + "/Sword"
BLADE = SWORD + "/Blade"

# Ragdoll parts: each joint below is a loose body at a death. Parts are heavy enough that the death impulse
# (ForceEnemyWhenKill sideways, 30 up) throws them about a body height, and their colliders leave small gaps so
# that nothing starts inside anything when they go loose.
PART_MASS = 5

M = "Material/Enemy/"
MATERIALS = {
    "Enemy/Jacket": {"color": "#C9362B"},
    "Enemy/JacketDark": {"color": "#8E2119"},
    "Enemy/Pants": {"color": "#5C2B22"},
    "Enemy/Accent": {"color": "#F08A24"},
    "Enemy/Skin": {"color": "#E3A47C"},
    "Enemy/Boot": {"color": "#3A2420"},
    "Enemy/Eye": {"color": "#FFF4D6", "emission": "#3A2A14"},
    "Enemy/Brow": {"color": "#2B1A16"},
    "Enemy/Blade": {"color": "#DDE3E8", "emission": "#30363C"},
    "Enemy/Hilt": {"color": "#6B3A1E"},
    "Enemy/Guard": {"color": "#E0A030"},
    "Enemy/Marker": {"shader": "unlit", "color": "#FFD23F"},
    "Enemy/MarkerBack": {"shader": "unlit", "color": "#7A1E12"},
}


def materials():
    from . import enemy_variants as V
    out = dict(MATERIALS)
    out.update(V.materials())
    return out


def _body_part(shape, fields):
    """The loose body of a ragdoll part: kinematic with its collider off until the death (RagdollView)."""
    return [comp("Rigidbody", {"Mass": PART_MASS, "UseGravity": True, "IsKinematic": True}),
            comp(shape, fields)]


def _sword():
    blade_len = 1.05
    # Blade along the sword's +y; the sword sits in the fist turned forward and a little up.
    return node("Sword", pos=(0, -0.02, 0.02), rot=(70, 0, 0), children=[
        part("Hilt", "Box", M + "Hilt", pos=(0, 0.02, 0), scale=(0.07, 0.26, 0.07)),
        part("Guard", "Box", M + "Guard", pos=(0, 0.17, 0), scale=(0.09, 0.06, 0.3)),
        part("Pommel", "Sphere", M + "Guard", pos=(0, -0.13, 0), scale=0.1),
        node("Blade", pos=(0, 0.2 + blade_len / 2, 0), layer="EnemyAttack", components=[
            comp("BoxCollider", {"IsTrigger": True, "Size": [0.2, blade_len, 0.34]}, enabled=False),
            comp("EnemyAttack", {"enemy": ref(".", "EnemyController"), "isThrow": False, "isExplosion": False,
                                 "isAutoAttack": False}),
        ], children=[
            part("Steel", "Box", M + "Blade", scale=(0.04, blade_len, 0.16)),
            part("Tip", "Box", M + "Blade", pos=(0, blade_len / 2, 0), rot=(45, 0, 0), scale=(0.039, 0.113, 0.113)),
            part("Edge", "Box", M + "Guard", pos=(0, -0.05, -0.06), scale=(0.045, blade_len * 0.8, 0.02)),
        ]),
    ])


def _arm(side, armed):
    s = 1 if side == "R" else -1
    hand_children = [part("Fist", "Box", M + "Skin", scale=(0.18, 0.18, 0.19))]
    if armed and side == "R":
        hand_children.append(_sword())
    hand = node(f"Hand{side}", pos=(0, HAND_Y, 0), children=hand_children)
    return node(f"Arm{side}", pos=(s * SHOULDER[0], SHOULDER[1], 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.08, "Height": 0.56, "Direction": 1, "Center": [0, -0.3, 0]}),
                children=[
                    part("Pad", "Box", M + "Accent", pos=(s * 0.02, 0.02, 0), scale=(0.27, 0.16, 0.3)),
                    part("UpperArm", "Capsule", M + "Jacket", pos=(0, -0.2, 0), scale=(0.19, 0.2, 0.19)),
                    part("Forearm", "Capsule", M + "Skin", pos=(0, -0.4, 0), scale=(0.16, 0.14, 0.16)),
                    part("Cuff", "Box", M + "JacketDark", pos=(0, -0.31, 0), scale=(0.2, 0.05, 0.2)),
                    hand,
                ])


def _leg(side):
    knee = node(f"Knee{side}", pos=(0, KNEE_Y, 0), children=[
        part("Shin", "Capsule", M + "Pants", pos=(0, -0.15, 0), scale=(0.2, 0.17, 0.2)),
        part("Boot", "Box", M + "Boot", pos=(0, SOLE_Y + 0.08, 0.04), scale=(0.22, 0.16, 0.34)),
        part("Cuff", "Box", M + "Accent", pos=(0, SOLE_Y + 0.18, 0.02), scale=(0.23, 0.04, 0.26)),
    ])
    s = 1 if side == "R" else -1
    return node(f"Leg{side}", pos=(s * LEG_X, LEG_Y, 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.09, "Height": 0.6, "Direction": 1, "Center": [0, -0.36, 0]}),
                children=[part("Thigh", "Capsule", M + "Pants", pos=(0, -0.18, 0), scale=(0.23, 0.2, 0.23)), knee])


def _head():
    eyes = []
    for sx in (1, -1):
        n = "R" if sx > 0 else "L"
        eyes.append(part(f"Eye{n}", "Sphere", M + "Eye", pos=(sx * 0.1, 0.27, 0.21), scale=(0.09, 0.07, 0.06)))
        # heavy brows slanting down to the middle: it always looks cross
        eyes.append(part(f"Brow{n}", "Box", M + "Brow", pos=(sx * 0.1, 0.33, 0.22), rot=(0, 0, -sx * 18), scale=(0.13, 0.035, 0.04)))
    return node("Head", pos=(0, HEAD_Y, 0), layer="Ragdoll",
                components=_body_part("SphereCollider", {"Radius": 0.21, "Center": [0, 0.24, 0]}),
                children=[
                    part("HeadMesh", "Sphere", M + "Skin", pos=(0, 0.24, 0), scale=(0.5, 0.48, 0.48)),
                    part("Jaw", "Box", M + "Skin", pos=(0, 0.1, 0.06), scale=(0.36, 0.16, 0.34)),
                    part("Bandana", "Box", M + "Jacket", pos=(0, 0.38, 0), scale=(0.52, 0.12, 0.5)),
                    part("Knot", "Box", M + "Jacket", pos=(0, 0.36, -0.27), rot=(30, 0, 0), scale=(0.1, 0.1, 0.12)),
                    part("TailA", "Box", M + "JacketDark", pos=(0.04, 0.3, -0.35), rot=(-40, 0, 8), scale=(0.08, 0.18, 0.03)),
                    part("TailB", "Box", M + "JacketDark", pos=(-0.04, 0.28, -0.33), rot=(-55, 0, -10), scale=(0.08, 0.16, 0.03)),
                ] + eyes)


def _torso():
    return [
        part("Torso", "Box", M + "Jacket", pos=(0, 0.33, 0), scale=(0.62, 0.6, 0.42)),
        part("Chest", "Box", M + "JacketDark", pos=(0, 0.4, 0.2), scale=(0.42, 0.3, 0.04)),
        part("Belt", "Box", M + "Accent", pos=(0, 0.05, 0), scale=(0.64, 0.09, 0.44)),
        part("Buckle", "Box", M + "Guard", pos=(0, 0.05, 0.225), scale=(0.12, 0.08, 0.02)),
        part("Neck", "Capsule", M + "Skin", pos=(0, 0.64, 0), scale=(0.2, 0.06, 0.2)),
    ]


def _rig(armed):
    spine = node("Spine", pos=(0, SPINE_Y, 0), layer="Ragdoll",
                 components=_body_part("BoxCollider", {"Size": [0.56, 0.5, 0.36], "Center": [0, 0.33, 0]}),
                 children=_torso() + [_head(), _arm("L", armed), _arm("R", armed)])
    hips = node("Hips", pos=(0, HIP_Y, 0), layer="Ragdoll",
                components=_body_part("BoxCollider", {"Size": [0.46, 0.14, 0.3], "Center": [0, 0.02, 0]}),
                children=[part("Pelvis", "Box", M + "Pants", pos=(0, -0.02, 0), scale=(0.5, 0.22, 0.36)),
                          _leg("L"), _leg("R"), spine])
    return node(BODY, components=[comp("RagdollView", {"anim": ref("Model", "Animator")})], children=[hips])


def _marker():
    """The "!" over the head, world-aligned (the root is turned a quarter), in front of a dark red plate."""
    # Big enough to read at a glance on a phone: about a third of the enemy's height.
    return node("Spotted", pos=(0, 2.85, 0), rot=(0, -90, 0), scale=0, components=[comp("Animator", enabled=False)], children=[
        part("Bar", "Box", M + "Marker", pos=(0, 0.2, 0), scale=(0.26, 0.68, 0.06), shadows=False),
        part("Dot", "Box", M + "Marker", pos=(0, -0.34, 0), scale=(0.26, 0.24, 0.06), shadows=False),
        part("BarBack", "Box", M + "MarkerBack", pos=(0, 0.2, 0.04), scale=(0.4, 0.82, 0.02), shadows=False),
        part("DotBack", "Box", M + "MarkerBack", pos=(0, -0.34, 0.04), scale=(0.4, 0.38, 0.02), shadows=False),
    ])


# Sight: a box across the enemy, as wide (world x, the root's local z) as SIGHT_WIDTH: the hero is spotted within
# half of it on either side and forgotten beyond SIGHT_WIDTH + 1.7.
SIGHT_WIDTH = 6.0
SIGHT_HEIGHT = 4.0
CAPSULE = {"Radius": 0.36, "Height": 1.95, "Direction": 1, "Center": [0, 0.975, 0]}


def template(armed):
    name = "EnemySword" if armed else "Enemy"
    fields = {
        "seeCollider": ref("See"),
        "type": "SWORD" if armed else "NO_WEAPON",
        "animController": ref("Model", "EnemyAnimationController"),
        "animSpotted": ref("Spotted", "Animator"),
        "isHasBarriel": False,
        "mesh": ref("Model/" + TORSO, "MeshRenderer"),
        "isTutorial": False,
        "isChangeZ": True,
        "autoAttack": False,
        "attackTutorial": 0,
    }
    if armed:
        fields["weapon"] = ref("Model/" + SWORD)
    model_components = [
        comp("Animator", {"Controller": asset(CONTROLLER_SWORD if armed else CONTROLLER)}),
        comp("EnemyAnimationController", {"anim": ref("Model", "Animator"), "isShield": False}),
    ]
    if armed:
        model_components.append(comp("EnemySword", {
            "swordCollider": ref("Model/" + BLADE, "BoxCollider"),
            "attack": ref("Model/" + BLADE, "EnemyAttack"),
        }))
    model = node("Model", components=model_components, children=[node("Origin"), _rig(armed)])
    see = node("See", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [1.0, SIGHT_HEIGHT, SIGHT_WIDTH], "Center": [0, SIGHT_HEIGHT / 2 - 0.5, 0]}),
        comp("EnemySee", {"enemy": ref(".", "EnemyController")}),
    ])
    root = node(name, tag="Enemy", layer="Enemy", rot=(0, 90, 0), components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": True, "IsKinematic": False,
                           "Constraints": "FreezePositionZ|FreezeRotation"}),
        comp("CapsuleCollider", CAPSULE),
        comp("EnemyController", fields),
    ], children=[model, see, _marker()])
    return root


def instance(x, ground_top, armed=True, name=None, overrides=None):
    """An enemy placed in a level, standing on a ground whose top is at ground_top."""
    from .common import nested
    return nested(ENEMY_SWORD if armed else ENEMY, name=name, pos=(x, ground_top, GAMEPLAY_Z), rot=(0, 90, 0),
                  overrides=overrides)


# ---------------------------------------------------------------- effects for the pools

def fx_blood():
    """A red fountain and a splat facing the camera; given back to its pool after 1.2 s."""
    spray = node("Spray", rot=(-90, 0, 0), components=[comp("ParticleSystem", {
        "Duration": 0.5, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 26}], "Shape": "Cone", "Angle": 55, "Radius": 0.12,
        "StartSpeedMin": 2.5, "StartSpeedMax": 5.5, "StartLifetimeMin": 0.45, "StartLifetimeMax": 0.8,
        "StartSizeMin": 0.09, "StartSizeMax": 0.2, "StartColorMin": "#8E0E14", "StartColorMax": "#E0262B",
        "GravityModifier": 1.2, "Drag": 1, "EndSize": 0.6, "Sprite": "Circle", "MaxParticles": 40})])
    splat = node("Splat", components=[comp("ParticleSystem", {
        "Duration": 0.4, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 12}], "Shape": "Circle", "Radius": 0.1,
        "StartSpeedMin": 1.5, "StartSpeedMax": 3.5, "StartLifetimeMin": 0.25, "StartLifetimeMax": 0.45,
        "StartSizeMin": 0.25, "StartSizeMax": 0.45, "StartColorMin": "#A3121A", "StartColorMax": "#D42A2A",
        "Drag": 5, "EndSize": 0.4, "Sprite": "SoftCircle", "MaxParticles": 16})])
    return node("FxBlood", components=[comp("AutoDestroy", {"time": 1.2})], children=[spray, splat])


def fx_hit():
    """The white hit star: one big flash and a ring of small stars; given back after 0.8 s."""
    flash = node("Flash", components=[comp("ParticleSystem", {
        "Duration": 0.2, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 1}], "Shape": "Sphere", "Radius": 0.01,
        "StartSpeedMin": 0, "StartSpeedMax": 0, "StartLifetimeMin": 0.16, "StartLifetimeMax": 0.16,
        "StartSizeMin": 1.3, "StartSizeMax": 1.3, "StartRotationMin": 0, "StartRotationMax": 40,
        "StartColorMin": "#FFFFFF", "StartColorMax": "#FFFFFF", "EndSize": 1.6, "EndTint": "#FFFFFF00",
        "Sprite": "Star", "Additive": True, "MaxParticles": 2})])
    stars = node("Stars", components=[comp("ParticleSystem", {
        "Duration": 0.3, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 10}], "Shape": "Circle", "Radius": 0.1,
        "StartSpeedMin": 3, "StartSpeedMax": 6, "StartLifetimeMin": 0.15, "StartLifetimeMax": 0.3,
        "StartSizeMin": 0.22, "StartSizeMax": 0.4, "StartColorMin": "#FFFFFF", "StartColorMax": "#FFF3C4",
        "Drag": 3, "EndSize": 0.3, "Sprite": "Star", "Additive": True, "MaxParticles": 16})])
    return node("FxHit", components=[comp("AutoDestroy", {"time": 0.8})], children=[flash, stars])


def outputs():
    """asset path (without extension) -> template data"""
    return {
        ENEMY: template(armed=False),
        ENEMY_SWORD: template(armed=True),
        FX_BLOOD: fx_blood(),
        FX_HIT: fx_hit(),
    } | variants()


def variants():
    from . import enemy_variants as V
    return V.outputs()
