"""The slamming boss (Enemies/BossOctopus): a squat, heavy, many-armed brute in violet with two huge stone
fists, its body state machine (Anim/BossOctopus), its clips (Anim/BossOctopus/*), and the wall cracks of its slam.

The model is built like the enemies' (facing its +z, y up, origin between its feet; the root turns it a quarter
so the camera sees its +x side): a wide, low mantle sitting on four splayed tentacles, two small arms waving at
its back and two big arms ending in fists. It is about 3 units tall and 2.2 wide, half as big again as an
enemy in every direction. The slam (1.2 s): the fists go up over the head, come down in front, rest, and rise;
the attack object ("Model/Slam", a trigger box in front of the boss down to the floor) is a speck inside the
body but while the fists are down (0.46 s to 0.95 s), when it stands in front at its full size.
"""

from . import boss_common as B
from .common import comp, node, part, ref, asset, r, make_pose

TEMPLATE = "Enemies/BossOctopus"
CONTROLLER = "Anim/BossOctopus"
HIT_CONTROLLER = "Anim/BossOctopusHit"
CLIPS = "Anim/BossOctopus/"

M = "Material/Boss/Octopus/"
MATERIALS = {
    "Boss/Octopus/Skin": {"color": "#B150C4"},
    "Boss/Octopus/SkinDark": {"color": "#7A2E90"},
    "Boss/Octopus/Belly": {"color": "#E6B3DA"},
    "Boss/Octopus/Sucker": {"color": "#F2CFE6"},
    "Boss/Octopus/Stone": {"color": "#57525C"},
    "Boss/Octopus/StoneLight": {"color": "#7A7480"},
    "Boss/Octopus/Knuckle": {"color": "#F08A24"},
    "Boss/Octopus/Gold": {"color": "#E8B23A", "emission": "#3A2A0A"},
    "Boss/Octopus/Eye": {"color": "#FFF6D8", "emission": "#3A3218"},
    "Boss/Octopus/Pupil": {"color": "#1A0E1E"},
    "Boss/Octopus/Brow": {"color": "#2B0F30"},
    "Boss/Octopus/HitGlow": {"shader": "unlit", "blend": "transparent", "color": "#FFFFFF8C"},
    "Boss/Octopus/Crack": {"shader": "unlit", "color": "#2A2622"},
}

HIP_Y = 1.0
HEIGHT = 3.1
BODY = "Body"
HIPS = BODY + "/Hips"
MANTLE = HIPS + "/Mantle"
JOINTS = {
    "Hips": HIPS, "Mantle": MANTLE,
    "ArmL": MANTLE + "/ArmL", "ArmR": MANTLE + "/ArmR",
    "BackL": MANTLE + "/BackL", "BackR": MANTLE + "/BackR",
    "TentFL": HIPS + "/TentFL", "TentFR": HIPS + "/TentFR", "TentBL": HIPS + "/TentBL", "TentBR": HIPS + "/TentBR",
}
HIPS_REST = (0.0, HIP_Y, 0.0)
SLAM = "Slam"
SLAM_ON, SLAM_OFF = 0.46, 0.95
SLAM_SPECK = 0.02
# Surfaces are 3 deep about the gameplay plane: their face toward the camera is 1.5 in front of it.
CRACK_FRONT = 1.55
# The slam's reach: from just in front of the body to 3.2 units ahead, floor to 2.6 up.
SLAM_SIZE = (1.6, 2.6, 2.2)
SLAM_CENTER_Z = 2.1
# Out of its window the attack object is a speck inside the body, where no hero can touch it.
SLAM_REST = (0, SLAM_SIZE[1] / 2, 0)
SLAM_AT = (0, SLAM_SIZE[1] / 2, SLAM_CENTER_Z)


def materials():
    out = dict(MATERIALS)
    out.update(B.materials())
    return out


# ---------------------------------------------------------------- model

def _tentacle(name, x, z, splay_z, splay_x):
    suckers = [part(f"Sucker{i}", "Sphere", M + "Sucker", pos=(0, -0.25 - 0.22 * i, 0.15), scale=(0.12, 0.12, 0.06))
               for i in range(3)]
    return node(name, pos=(x, -0.22, z), rot=(splay_x, 0, splay_z), layer="Ragdoll",
                components=B.ragdoll_part("CapsuleCollider", {"Radius": 0.16, "Height": 0.9, "Direction": 1, "Center": [0, -0.45, 0]}),
                children=[
                    part("Upper", "Capsule", M + "Skin", pos=(0, -0.3, 0), scale=(0.36, 0.34, 0.36)),
                    part("Lower", "Capsule", M + "SkinDark", pos=(0, -0.68, 0.04), rot=(-14, 0, 0), scale=(0.26, 0.24, 0.26)),
                    part("Tip", "Sphere", M + "SkinDark", pos=(0, -0.9, 0.14), scale=(0.22, 0.16, 0.3)),
                ] + suckers)


def _arm(side):
    s = 1 if side == "R" else -1
    fist = node("Fist", pos=(0, -1.05, 0.05), children=[
        part("Stone", "Box", M + "Stone", scale=(0.78, 0.72, 0.82)),
        part("Cap", "Box", M + "StoneLight", pos=(0, 0.3, 0), scale=(0.82, 0.14, 0.86)),
        part("Knuckles", "Box", M + "Knuckle", pos=(0, -0.05, 0.42), scale=(0.7, 0.22, 0.08)),
        part("Band", "Box", M + "Gold", pos=(0, 0.44, 0), scale=(0.56, 0.12, 0.6)),
    ])
    return node(f"Arm{side}", pos=(s * 1.02, 0.75, 0.2), layer="Ragdoll",
                components=B.ragdoll_part("CapsuleCollider", {"Radius": 0.3, "Height": 1.3, "Direction": 1, "Center": [0, -0.7, 0]}),
                children=[
                    part("Shoulder", "Sphere", M + "Skin", scale=(0.62, 0.62, 0.62)),
                    part("UpperArm", "Capsule", M + "Skin", pos=(0, -0.45, 0), scale=(0.5, 0.42, 0.5)),
                    part("Ring", "Box", M + "Gold", pos=(0, -0.62, 0), scale=(0.5, 0.1, 0.5)),
                    fist,
                ])


def _back_arm(side):
    s = 1 if side == "R" else -1
    return node(f"Back{side}", pos=(s * 0.62, 1.15, -0.62), layer="Ragdoll",
                components=B.ragdoll_part("CapsuleCollider", {"Radius": 0.12, "Height": 0.8, "Direction": 1, "Center": [0, -0.4, 0]}),
                children=[
                    part("Stalk", "Capsule", M + "SkinDark", pos=(0, -0.35, 0), scale=(0.24, 0.36, 0.24)),
                    part("Curl", "Sphere", M + "Skin", pos=(0, -0.74, 0.08), scale=(0.2, 0.2, 0.26)),
                ])


def _mantle():
    eyes = []
    for sx in (1, -1):
        n = "R" if sx > 0 else "L"
        eyes += [
            part(f"Eye{n}", "Sphere", M + "Eye", pos=(sx * 0.42, 1.05, 0.82), scale=(0.44, 0.44, 0.3)),
            part(f"Pupil{n}", "Sphere", M + "Pupil", pos=(sx * 0.38, 1.02, 0.96), scale=(0.2, 0.24, 0.1)),
            part(f"Brow{n}", "Box", M + "Brow", pos=(sx * 0.4, 1.33, 0.9), rot=(0, 0, -sx * 22), scale=(0.5, 0.11, 0.14)),
        ]
    crown = [part(f"Spike{i}", "Box", M + "Gold", pos=(x, 1.72, z), rot=(rx, 0, rz), scale=(0.16, 0.34, 0.16))
             for i, (x, z, rx, rz) in enumerate([(0, 0.15, 10, 0), (0.34, 0.0, 4, -18), (-0.34, 0.0, 4, 18)])]
    hit = node("HitFlash", components=[comp("Animator", {"Controller": asset(HIT_CONTROLLER)})], children=[
        part("HitGlow", "Sphere", M + "HitGlow", pos=(0, 0.8, 0), scale=0, shadows=False)])
    return node("Mantle", pos=(0, 0.15, 0), layer="Ragdoll",
                components=B.ragdoll_part("SphereCollider", {"Radius": 0.9, "Center": [0, 0.8, 0]}, mass=8),
                children=[
                    part("MantleMesh", "Sphere", M + "Skin", pos=(0, 0.82, 0), scale=(2.05, 1.8, 1.95)),
                    part("Back", "Sphere", M + "SkinDark", pos=(0, 0.95, -0.35), scale=(1.7, 1.5, 1.3)),
                    part("Belly", "Sphere", M + "Belly", pos=(0, 0.5, 0.55), scale=(1.45, 1.05, 0.95)),
                    part("Mouth", "Box", M + "Pupil", pos=(0, 0.62, 1.0), scale=(0.5, 0.12, 0.06)),
                    part("ToothL", "Box", M + "Eye", pos=(-0.14, 0.58, 1.03), scale=(0.08, 0.1, 0.04)),
                    part("ToothR", "Box", M + "Eye", pos=(0.14, 0.58, 1.03), scale=(0.08, 0.1, 0.04)),
                    part("Band", "Box", M + "Gold", pos=(0, 0.12, 0), scale=(1.7, 0.14, 1.62)),
                    hit,
                    _arm("L"), _arm("R"), _back_arm("L"), _back_arm("R"),
                ] + eyes + crown)


def _rig():
    hips = node("Hips", pos=(0, HIP_Y, 0), layer="Ragdoll",
                components=B.ragdoll_part("BoxCollider", {"Size": [1.3, 0.5, 1.2], "Center": [0, 0, 0]}, mass=8),
                children=[
                    part("Skirt", "Sphere", M + "SkinDark", pos=(0, 0.05, 0), scale=(1.6, 0.7, 1.5)),
                    _tentacle("TentFL", -0.52, 0.42, -28, -22), _tentacle("TentFR", 0.52, 0.42, 28, -22),
                    _tentacle("TentBL", -0.52, -0.42, -28, 22), _tentacle("TentBR", 0.52, -0.42, 28, 22),
                    _mantle(),
                ])
    return B.body([hips])


def _slam():
    return node(SLAM, pos=SLAM_REST, scale=SLAM_SPECK, layer="EnemyAttack", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": list(SLAM_SIZE)}),
        comp("OctopusAttack", {"boss": ref(".", "BossOctopus"),
                               "effectCrack": [ref("Cracks/Lines", "ParticleSystem"), ref("Cracks/Dust", "ParticleSystem"),
                                               ref("Cracks/Chips", "ParticleSystem")]}),
    ])


def _cracks():
    """The crack effects' parent: lines radiating over the wall, dust and stone chips. Off until a wall is hit.
    The parent goes to the wall's point nearest the slam, on the gameplay plane inside the block; the effects
    sit in front of the block's face toward the camera, so they read over the wall's edge."""
    front = (0, 0, -CRACK_FRONT)
    lines = node("Lines", pos=front, components=[comp("ParticleSystem", {
        "Duration": 0.3, "Loop": False, "PlayOnAwake": False, "RateOverTime": 0, "WorldSpace": False,
        "Bursts": [{"Time": 0, "Count": 9}], "Shape": "Circle", "Radius": 0.25,
        "StartSpeedMin": 0.2, "StartSpeedMax": 0.6, "StartLifetimeMin": 1.4, "StartLifetimeMax": 1.8,
        "StartSizeMin": 0.3, "StartSizeMax": 0.7, "StartRotationMin": 0, "StartRotationMax": 180,
        "StartColorMin": "#1E1A17", "StartColorMax": "#3A332C", "EndSize": 1.0, "EndTint": "#FFFFFF00",
        "Sprite": "Star", "MaxParticles": 12})])
    dust = node("Dust", pos=front, components=[comp("ParticleSystem", {
        "Duration": 0.3, "Loop": False, "PlayOnAwake": False, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 14}], "Shape": "Sphere", "Radius": 0.3,
        "StartSpeedMin": 0.8, "StartSpeedMax": 2.2, "StartLifetimeMin": 0.5, "StartLifetimeMax": 0.9,
        "StartSizeMin": 0.35, "StartSizeMax": 0.7, "StartColorMin": "#8F8A80", "StartColorMax": "#C8C0B0",
        "Drag": 2, "EndSize": 1.6, "EndTint": "#FFFFFF00", "Sprite": "SoftCircle", "MaxParticles": 20})])
    chips = node("Chips", pos=front, components=[comp("ParticleSystem", {
        "Duration": 0.3, "Loop": False, "PlayOnAwake": False, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 10}], "Shape": "Sphere", "Radius": 0.15,
        "StartSpeedMin": 2.5, "StartSpeedMax": 5, "StartLifetimeMin": 0.5, "StartLifetimeMax": 0.8,
        "StartSizeMin": 0.08, "StartSizeMax": 0.16, "StartColorMin": "#5E5850", "StartColorMax": "#8A8278",
        "GravityModifier": 1.5, "Sprite": "Square", "MaxParticles": 14})])
    return node("Cracks", active=False, children=[lines, dust, chips])


def template():
    model = node("Model", components=B.model_components(CONTROLLER, "Model/" + MANTLE + "/HitFlash"),
                 children=[_rig(), _slam()])
    return B.template(
        "BossOctopus", "BossOctopus", model,
        height=HEIGHT,
        collider=("BoxCollider", {"Size": [1.9, 2.9, 2.1], "Center": [0, 1.45, 0]}),
        sight=B.sight_box(width=9.0, height=8.0, center_y=2.5),
        mesh="Model/" + MANTLE + "/MantleMesh",
        fields={"attackObj": ref("Model/" + SLAM, "BoxCollider")},
        mass=1.5,
        marker_y=HEIGHT + 0.8,
        bars_y=HEIGHT + 1.9,
        extra_children=[_cracks()],
        # Turned a third of the way toward the camera, so its face and both fists show; the slam turns it side-on.
        start_rot=(0, 120, 0), rotate_rot=(0, 60, 0),
    )


# ---------------------------------------------------------------- animation

def pose(base=None, **joints):
    return make_pose(JOINTS, HIPS_REST, base, joints)


def clip(length, keys, loop=False, events=None, extra_tracks=None):
    tracks = [{"path": JOINTS["Hips"], "position": r([[t] + list(p["HipsPos"]) for t, p in keys]),
               "rotation": r([[t] + list(p["Hips"]) for t, p in keys])}]
    for j in JOINTS:
        if j == "Hips":
            continue
        tracks.append({"path": JOINTS[j], "rotation": r([[t] + list(p[j]) for t, p in keys])})
    tracks += extra_tracks or []
    c = {"length": length, "loop": loop, "interpolation": "smooth", "tracks": tracks}
    if events:
        c["events"] = [{"time": r(t), "call": name} for t, name in events]
    return c


def _slam_track(on):
    """The attack object: a speck inside the body, out in front at its full size while the fists are down."""
    s = SLAM_SPECK
    scale = [[0, s, s, s]]
    place = [[0] + list(SLAM_REST)]
    if on:
        scale += [[SLAM_ON, 1, 1, 1], [SLAM_OFF, s, s, s]]
        place += [[SLAM_ON] + list(SLAM_AT), [SLAM_OFF] + list(SLAM_REST)]
    return [{"path": SLAM, "interpolation": "step", "scale": scale, "position": r(place)}]


STAND = pose(ArmL=(-22, 0, -12), ArmR=(-22, 0, 12), BackL=(150, 0, -25), BackR=(150, 0, 25),
             TentFL=(-22, 0, -28), TentFR=(-22, 0, 28), TentBL=(22, 0, -28), TentBR=(22, 0, 28))
BREATH = pose(STAND, HipsY=HIP_Y - 0.06, Mantle=(5, 0, 0), ArmL=(-28, 0, -18), ArmR=(-28, 0, 18),
              BackL=(160, 0, -38), BackR=(160, 0, 38), TentFL=(-26, 0, -32), TentFR=(-26, 0, 32),
              TentBL=(26, 0, -32), TentBR=(26, 0, 32))


def clips():
    # Idle2: a roar, the fists beating together over the head.
    roar = pose(STAND, Mantle=(-14, 0, 0), ArmL=(-150, 0, -30), ArmR=(-150, 0, 30), BackL=(130, 0, -60), BackR=(130, 0, 60))
    beat = pose(roar, ArmL=(-165, 0, -8), ArmR=(-165, 0, 8), Mantle=(-10, 0, 0), HipsY=HIP_Y - 0.04)
    # The slam: fists up over the head, body leaning back; then everything forward and down.
    wind = pose(STAND, HipsY=HIP_Y + 0.12, Mantle=(-20, 0, 0), ArmL=(-175, 0, -10), ArmR=(-175, 0, 10),
                BackL=(120, 0, -50), BackR=(120, 0, 50), TentFL=(-12, 0, -24), TentFR=(-12, 0, 24))
    slam = pose(STAND, HipsY=HIP_Y - 0.3, Hips=(8, 0, 0), Mantle=(30, 0, 0), ArmL=(-52, 0, -6), ArmR=(-52, 0, 6),
                BackL=(170, 0, -20), BackR=(170, 0, 20), TentFL=(-40, 0, -36), TentFR=(-40, 0, 36),
                TentBL=(40, 0, -36), TentBR=(40, 0, 36))
    rest = pose(slam, Mantle=(24, 0, 0), ArmL=(-48, 0, -8), ArmR=(-48, 0, 8))
    # The jump: a crouch, then everything tucked in the air.
    crouch = pose(STAND, HipsY=HIP_Y - 0.3, Mantle=(12, 0, 0), ArmL=(-10, 0, -30), ArmR=(-10, 0, 30),
                  TentFL=(-45, 0, -40), TentFR=(-45, 0, 40), TentBL=(45, 0, -40), TentBR=(45, 0, 40))
    tuck = pose(STAND, HipsY=HIP_Y + 0.1, Mantle=(-6, 0, 0), ArmL=(-120, 0, -40), ArmR=(-120, 0, 40),
                TentFL=(-8, 0, -12), TentFR=(-8, 0, 12), TentBL=(8, 0, -12), TentBR=(8, 0, 12))
    # Hurt and dying: thrown back, arms flung up, tentacles loose.
    hurt = pose(STAND, HipsY=HIP_Y - 0.1, Hips=(-14, 0, 0), Mantle=(-24, 0, 8), ArmL=(-140, 0, -60), ArmR=(-120, 0, 60),
                BackL=(100, 0, -70), BackR=(100, 0, 70), TentFL=(-50, 0, -50), TentFR=(-30, 0, 50))
    return {
        "Idle1": clip(1.8, [(0, STAND), (0.9, BREATH), (1.8, STAND)], loop=True, events=[(1.74, "EndIdle1")],
                      extra_tracks=_slam_track(False)),
        "Idle2": clip(1.6, [(0, STAND), (0.35, roar), (0.55, beat), (0.75, roar), (0.95, beat), (1.25, roar), (1.6, STAND)],
                      events=[(1.55, "EndIdle2")], extra_tracks=_slam_track(False)),
        "Attack": clip(1.2, [(0, STAND), (0.36, wind), (0.5, slam), (0.9, rest), (1.2, STAND)],
                       extra_tracks=_slam_track(True)),
        "Jump": clip(0.5, [(0, crouch), (0.15, tuck), (0.5, tuck)], extra_tracks=_slam_track(False)),
        "Die": clip(0.4, [(0, STAND), (0.15, hurt), (0.4, hurt)], extra_tracks=_slam_track(False)),
    }


def controller():
    states = [{"name": n, "clip": CLIPS + n} for n in ("Idle1", "Idle2", "Attack", "Jump", "Die")]
    any_state = [
        {"to": "Idle1", "when": "Idle1", "duration": 0.2, "canInterrupt": True, "toSelf": True},
        {"to": "Idle2", "when": "Idle2", "duration": 0.2},
        {"to": "Jump", "when": "Jump", "duration": 0.08, "canInterrupt": True},
    ]
    params = {t: "trigger" for t in ("Idle1", "Idle2", "Jump")}
    return {"parameters": params, "layers": [{"name": "Base", "default": "Idle1", "states": states, "anyState": any_state}]}


def hit_controller():
    """The hit flash: the glow shell over the mantle blinks while "OnHit" holds and hides on "OnNormal"."""
    glow = "HitGlow"
    normal = {"length": 0.1, "loop": True, "tracks": [{"path": glow, "scale": [[0, 0, 0, 0], [0.1, 0, 0, 0]]}]}
    flash = {"length": 0.16, "loop": True, "interpolation": "step",
             "tracks": [{"path": glow, "scale": [[0, 2.2, 1.95, 2.1], [0.08, 0, 0, 0], [0.16, 0, 0, 0]]}]}
    return {
        "parameters": {"OnHit": "trigger", "OnNormal": "trigger"},
        "layers": [{"name": "Base", "default": "Normal", "states": [
            {"name": "Normal", "clip": normal, "transitions": [{"to": "Hit", "when": "OnHit"}, {"to": "Normal", "when": "OnNormal"}]},
            {"name": "Hit", "clip": flash, "transitions": [{"to": "Normal", "when": "OnNormal"}, {"to": "Hit", "when": "OnHit"}]},
        ]}],
    }


def outputs():
    """asset file (relative to assets/, with extension) -> data"""
    out = {f"Material/{p}.mat.json": m for p, m in materials().items()}
    for name, c in clips().items():
        out[f"{CLIPS}{name}.clip.json"] = c
    out[CONTROLLER + ".controller.json"] = controller()
    out[HIT_CONTROLLER + ".controller.json"] = hit_controller()
    out[TEMPLATE + ".prefab.json"] = template()
    return out


def place(x, ground_top, positions, group="Bosses", name="BossOctopus", overrides=None):
    """The slamming boss in a level with its three positions; see boss_common.place."""
    return B.place(TEMPLATE, "BossOctopus", x, ground_top, positions, group=group, name=name, overrides=overrides)
