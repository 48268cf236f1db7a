"""The lightning boss (Enemies/BossVenom): a tall, thin, hooded caster with long arms and a glowing staff, its
state machines (Anim/BossVenom, Anim/BossVenom/Effect) and clips (Anim/BossVenom/*), and its attack: a field of
bolts that fills the room around it half a second into the attack and hurts the hero while it shows.

The model is built like the enemies', in world units with its origin between the feet, facing its local +z, and
the root turned (0, 90, 0) so the camera sees its right side; the game mirrors the root's scale z to face the
hero. Against the brutes' broad red bodies the caster is a narrow column of deep plum robe, twice their height,
with a pointed hood hiding all but two cyan eyes, pale bony hands hanging to its knees and a staff crowned with
an electric cyan crystal: the one colour it shares with the lightning it casts.

The field is broad and low: bolts fan out from the crystal and the hands along the floor and up to a little
over the boss's shoulders, as wide as most of the room. It leaves the upper room free: a hero on a wall above
the field, on a platform or on the ceiling is safe, and the way in is a dive onto the hood from above, or a
flight in while the field is dark.
"""

from .common import asset, comp, node, part, r, make_pose

BOSS = "Enemies/BossVenom"
CONTROLLER = "Anim/BossVenom"
EFFECT_CONTROLLER = "Anim/BossVenom/Effect"
HIT_CONTROLLER = "Anim/BossVenom/Hit"
CLIPS = "Anim/BossVenom/"

M = "Material/Boss/Venom/"
MATERIALS = {
    "Boss/Venom/Robe": {"color": "#7A3388"},
    "Boss/Venom/RobeDark": {"color": "#45184F"},
    "Boss/Venom/RobeLight": {"color": "#A54DB3"},
    "Boss/Venom/Trim": {"color": "#E0A030", "emission": "#3A2608"},
    "Boss/Venom/Skin": {"color": "#C9BBB0"},
    "Boss/Venom/Shadow": {"shader": "unlit", "color": "#0C0610"},
    "Boss/Venom/Eye": {"shader": "unlit", "color": "#7FF6FF"},
    "Boss/Venom/Wood": {"color": "#3E2A22"},
    "Boss/Venom/Crystal": {"color": "#5FEAFF", "emission": "#2AA8C0"},
    "Boss/Venom/Glow": {"shader": "unlit", "blend": "additive", "color": "#3FBFDF"},
    # the field: a cyan glow round a white-hot core, as the lightning traps have
    "Boss/Venom/Bolt": {"shader": "unlit", "blend": "additive", "color": "#5FEAFF"},
    "Boss/Venom/BoltCore": {"shader": "unlit", "color": "#E6FDFF"},
    "Boss/Venom/FieldGlow": {"shader": "unlit", "blend": "additive", "color": "#1F6F8A"},
    "Boss/Venom/HitGlow": {"shader": "unlit", "blend": "additive", "color": "#B8F4FF"},
}

# ---------------------------------------------------------------- rig geometry (world units)
HIP_Y = 1.7           # long legs, mostly under the robe
SPINE_Y = 0.1
HEAD_Y = 1.18         # neck pivot above the spine
SHOULDER = (0.36, 1.02)
ELBOW_Y = -0.82
HAND_Y = -0.8
LEG_X = 0.14
KNEE_Y = -0.84
SOLE_Y = -0.84
HEIGHT = 3.9          # to the hood's peak

MODEL = "Model"
BODY = "Body"
HIPS = BODY + "/Hips"
SPINE = HIPS + "/Spine"
HEAD = SPINE + "/Head"
ARM_L = SPINE + "/ArmL"
ARM_R = SPINE + "/ArmR"
ELBOW_L = ARM_L + "/ElbowL"
ELBOW_R = ARM_R + "/ElbowR"
HAND_R = ELBOW_R + "/HandR"
LEG_L = HIPS + "/LegL"
LEG_R = HIPS + "/LegR"
KNEE_L = LEG_L + "/KneeL"
KNEE_R = LEG_R + "/KneeR"
TORSO = SPINE + "/Torso"

# ---------------------------------------------------------------- the field
FIELD_HALF_WIDTH = 3.4    # the hit box along the floor, either side of the boss
FIELD_HEIGHT = 3.3        # from the boss's feet: the hood (from 3.3 up) stays outside it
FIELD_DEPTH = 1.6
EFFECT_SHOW_AT = 0.5      # seconds into the attack (the game's own timing; the clip is drawn to match)
ATTACK_LENGTH = 1.5


def materials():
    return dict(MATERIALS)


def _body_part(shape, fields):
    """The loose body of a ragdoll part, as every boss has them (kinematic with its collider off until the death)."""
    from . import boss_common as C
    return C.ragdoll_part(shape, fields)


def _staff():
    """Held in the right fist and tipped back against the hanging forearm, so in the standing pose it stands
    upright with its crystal over the boss's head."""
    top, foot = 2.0, -0.9
    prongs = [part(f"Prong{i}", "Box", M + "Wood", pos=(s * 0.1, top + 0.12, 0), rot=(0, 0, -s * 24), scale=(0.05, 0.34, 0.05))
              for i, s in ((1, 1), (2, -1))]
    return node("Staff", pos=(0, -0.08, 0.02), rot=(70, 0, 0), children=[
        part("Shaft", "Cylinder", M + "Wood", pos=(0, (top + foot) / 2, 0), scale=(0.08, (top - foot) / 2, 0.08)),
        part("Band", "Cylinder", M + "Trim", pos=(0, top - 0.05, 0), scale=(0.11, 0.05, 0.11)),
        part("Foot", "Cylinder", M + "Trim", pos=(0, foot + 0.04, 0), scale=(0.1, 0.04, 0.1)),
        node("Crown", pos=(0, top + 0.3, 0), children=[
            part("Crystal", "Box", M + "Crystal", rot=(45, 0, 45), scale=(0.22, 0.22, 0.22)),
            part("Halo", "Sphere", M + "Glow", scale=0.55, shadows=False),
        ]),
    ] + prongs)


def _arm(side):
    s = 1 if side == "R" else -1
    hand_children = [
        part("Palm", "Box", M + "Skin", pos=(0, -0.06, 0), scale=(0.1, 0.16, 0.14)),
        # long bony fingers, slightly spread
        part("FingerA", "Box", M + "Skin", pos=(0, -0.22, 0.05), rot=(-10, 0, 0), scale=(0.04, 0.22, 0.035)),
        part("FingerB", "Box", M + "Skin", pos=(0, -0.23, -0.01), scale=(0.04, 0.24, 0.035)),
        part("FingerC", "Box", M + "Skin", pos=(0, -0.21, -0.06), rot=(10, 0, 0), scale=(0.04, 0.2, 0.035)),
    ]
    if side == "R":
        hand_children.append(_staff())
    hand = node(f"Hand{side}", pos=(0, HAND_Y, 0), children=hand_children)
    elbow = node(f"Elbow{side}", pos=(0, ELBOW_Y, 0), children=[
        part("Forearm", "Capsule", M + "Skin", pos=(0, -0.4, 0), scale=(0.1, 0.38, 0.1)),
        # the sleeve flares open over the forearm
        part("Sleeve", "Cylinder", M + "Robe", pos=(0, -0.2, 0), scale=(0.24, 0.2, 0.24)),
        part("SleeveCuff", "Cylinder", M + "Trim", pos=(0, -0.41, 0), scale=(0.26, 0.025, 0.26)),
        hand,
    ])
    return node(f"Arm{side}", pos=(s * SHOULDER[0], SHOULDER[1], 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.1, "Height": 0.82, "Direction": 1, "Center": [0, -0.42, 0]}),
                children=[
                    part("UpperArm", "Capsule", M + "Robe", pos=(0, -0.4, 0), scale=(0.17, 0.44, 0.17)),
                    elbow,
                ])


def _leg(side):
    s = 1 if side == "R" else -1
    knee = node(f"Knee{side}", pos=(0, KNEE_Y, 0), children=[
        part("Shin", "Capsule", M + "RobeDark", pos=(0, -0.42, 0), scale=(0.13, 0.42, 0.13)),
        part("Boot", "Box", M + "RobeDark", pos=(0, SOLE_Y + 0.06, 0.08), scale=(0.15, 0.12, 0.36)),
        part("Toe", "Box", M + "Trim", pos=(0, SOLE_Y + 0.08, 0.28), rot=(-30, 0, 0), scale=(0.08, 0.06, 0.1)),
    ])
    return node(f"Leg{side}", pos=(s * LEG_X, -0.02, 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.09, "Height": 0.84, "Direction": 1, "Center": [0, -0.44, 0]}),
                children=[part("Thigh", "Capsule", M + "RobeDark", pos=(0, -0.42, 0), scale=(0.16, 0.44, 0.16)), knee])


def _head():
    eyes = []
    for sx in (1, -1):
        n = "R" if sx > 0 else "L"
        eyes.append(part(f"Eye{n}", "Box", M + "Eye", pos=(sx * 0.09, 0.3, 0.25), rot=(0, 0, sx * 14), scale=(0.1, 0.04, 0.03), shadows=False))
    return node("Head", pos=(0, HEAD_Y, 0), layer="Ragdoll",
                components=_body_part("SphereCollider", {"Radius": 0.26, "Center": [0, 0.3, 0]}),
                children=[
                    # the hood: a deep cowl round a face of shadow, its peak drooping back
                    part("Hood", "Sphere", M + "Robe", pos=(0, 0.32, -0.02), scale=(0.6, 0.66, 0.62)),
                    part("Face", "Sphere", M + "Shadow", pos=(0, 0.28, 0.12), scale=(0.42, 0.46, 0.42)),
                    part("Brim", "Box", M + "Trim", pos=(0, 0.56, 0.22), rot=(20, 0, 0), scale=(0.44, 0.05, 0.16)),
                    part("Peak", "Box", M + "Robe", pos=(0, 0.72, -0.14), rot=(-28, 0, 0), scale=(0.3, 0.34, 0.3)),
                    part("PeakTip", "Box", M + "RobeDark", pos=(0, 0.9, -0.32), rot=(-52, 0, 0), scale=(0.14, 0.26, 0.14)),
                ] + eyes)


def _torso():
    return [
        part("Torso", "Box", M + "Robe", pos=(0, 0.52, 0), scale=(0.5, 1.1, 0.36)),
        part("Sash", "Box", M + "RobeDark", pos=(0, 0.5, 0.185), scale=(0.14, 1.04, 0.02)),
        # a glowing sigil on the chest: the crystal's colour
        part("Sigil", "Box", M + "Crystal", pos=(0, 0.82, 0.195), rot=(0, 0, 45), scale=(0.12, 0.12, 0.02)),
        part("Mantle", "Box", M + "RobeLight", pos=(0, 1.02, 0), scale=(0.84, 0.2, 0.46)),
        part("MantleTrim", "Box", M + "Trim", pos=(0, 0.92, 0), scale=(0.86, 0.04, 0.48)),
        part("Belt", "Box", M + "Trim", pos=(0, 0.02, 0), scale=(0.52, 0.07, 0.38)),
    ]


def _robe():
    """The skirt hangs from the hips to just above the feet: a narrow upper part and a flared hem."""
    return [
        part("Skirt", "Cylinder", M + "Robe", pos=(0, -0.5, 0), scale=(0.56, 0.5, 0.44)),
        part("Hem", "Cylinder", M + "RobeDark", pos=(0, -1.25, 0), scale=(0.74, 0.3, 0.6)),
        part("HemTrim", "Cylinder", M + "Trim", pos=(0, -1.54, 0), scale=(0.76, 0.03, 0.62)),
    ]


def _rig():
    spine = node("Spine", pos=(0, SPINE_Y, 0), layer="Ragdoll",
                 components=_body_part("BoxCollider", {"Size": [0.46, 1.0, 0.32], "Center": [0, 0.52, 0]}),
                 children=_torso() + [_head(), _arm("L"), _arm("R")])
    hips = node("Hips", pos=(0, HIP_Y, 0), layer="Ragdoll",
                components=_body_part("BoxCollider", {"Size": [0.5, 0.2, 0.36], "Center": [0, -0.02, 0]}),
                children=_robe() + [_leg("L"), _leg("R"), spine])
    return node(BODY, components=[comp("RagdollView", {"anim": {"ref": MODEL, "component": "Animator"}})], children=[hips])


def body():
    """The boss's body, everything the ragdoll throws at its death and the skeleton root the boss shrinks."""
    return _rig()


# ---------------------------------------------------------------- the attack effect

def _bolt(name, angle, length, lift, segs=4, seed=0):
    """A jagged bolt from the boss's middle outward in the model's z-y plane (world x-y): angle 0 runs along
    the model's +z (the way it faces), 90 straight up. Drawn as short glowing segments with a white core."""
    import math
    parts = []
    x, y = 0.0, 0.0
    step = length / segs
    k = seed * 2654435761 & 0xFFFF
    for i in range(segs):
        k = (k * 1103515245 + 12345) & 0x7FFFFFFF
        jag = ((k >> 8) % 60 - 30)
        a = math.radians(angle + jag)
        dz, dy = math.cos(a) * step, math.sin(a) * step
        if lift + y + dy < 0.1:   # never below the boss's feet: what is under it is safe, and must look it
            dy = -dy
        mz, my = x + dz / 2, y + dy / 2
        rot = math.degrees(math.atan2(dz, dy))   # a box along y tipped about x toward +z
        w = 0.16 * (1 - i / (segs + 1)) + 0.05
        parts.append(part(f"Seg{i}", "Box", M + "Bolt", pos=(0, my, mz), rot=(rot, 0, 0),
                          scale=(w, step * 1.08, w), shadows=False))
        parts.append(part(f"Core{i}", "Box", M + "BoltCore", pos=(0.02, my, mz), rot=(rot, 0, 0),
                          scale=(w * 0.3, step * 1.02, w * 0.3), shadows=False))
        x, y = x + dz, y + dy
    return node(name, pos=(0, lift, 0), children=parts)


# Each bolt: (angle from the facing, length, lift above the feet). Two mirrored fans, along the floor and up to
# a little over the shoulders; nothing rises above FIELD_HEIGHT + a little, so the room above is clear.
FAN = [(-4, 3.5, 0.25), (8, 3.3, 0.9), (22, 3.1, 1.6), (36, 2.4, 2.3), (58, 1.5, 2.7)]


def _field():
    bolts = []
    n = 0
    for side, base in (("F", 0), ("B", 180)):
        for i, (a, length, lift) in enumerate(FAN):
            n += 1
            ang = a if side == "F" else 180 - a
            bolts.append(_bolt(f"Bolt{side}{i}", ang, length, lift, seed=n))
    # a low haze over the floor and round the body, so the whole danger zone reads at a glance
    haze = [
        part("FloorGlow", "Box", M + "FieldGlow", pos=(0, 0.05, 0), scale=(0.8, 0.1, FIELD_HALF_WIDTH * 2), shadows=False),
        part("BodyGlow", "Sphere", M + "FieldGlow", pos=(0, 1.7, 0), scale=(1.2, FIELD_HEIGHT, 2.2), shadows=False),
    ]
    return node("Bolts", children=bolts + haze)


def _lighting_particles():
    """Sparks crackling over the field: stretched cyan streaks from a wide circle in the camera's plane."""
    return node("Lighting", pos=(0, 1.5, 0), rot=(0, -90, 0), components=[comp("ParticleSystem", {
        "Duration": 1.0, "Loop": False, "PlayOnAwake": False, "RateOverTime": 90,
        "Bursts": [{"Time": 0, "Count": 40}], "Shape": "Circle", "Radius": 2.6,
        "StartSpeedMin": 2, "StartSpeedMax": 6, "StartLifetimeMin": 0.12, "StartLifetimeMax": 0.3,
        "StartSizeMin": 0.08, "StartSizeMax": 0.2, "StartColorMin": "#7FF6FF", "StartColorMax": "#FFFFFF",
        "Drag": 2, "EndSize": 0.3, "EndTint": "#5FEAFF00", "Sprite": "Star", "Additive": True,
        "RenderMode": "Stretched", "LengthScale": 3, "MaxParticles": 160})])


def effect_attack():
    """The attack's effect object: off until 0.5 s into the attack, then shown (trigger "show") with its bolts,
    its crackle (the particle system the boss plays) and its hit box; off again when the attack ends."""
    hit = node("HitBox", layer="EnemyAttack", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [FIELD_DEPTH, FIELD_HEIGHT, FIELD_HALF_WIDTH * 2],
                             "Center": [0, FIELD_HEIGHT / 2, 0]}),
        comp("BossAttack", {"boss": {"ref": ".", "component": "BossVenom"}}),
    ])
    return node("EffectAttack", active=False, components=[
        comp("Animator", {"Controller": asset(EFFECT_CONTROLLER)}),
    ], children=[_field(), _lighting_particles(), hit])


def effect_clips():
    """Show: the bolts strike out from the boss in a few frames and then flicker while they last."""
    def scale_keys(frames):
        return [[t, s, s, s] for t, s in frames]
    flicker = [(0, 0.2), (0.06, 1.1), (0.1, 0.85), (0.16, 1.05), (0.22, 0.9), (0.3, 1.0), (0.38, 0.8), (0.44, 1.08),
               (0.52, 0.92), (0.6, 1.0), (0.7, 0.86), (0.78, 1.06), (0.86, 0.94), (1.0, 1.0)]
    tracks = [{"path": "Bolts", "scale": r(scale_keys(flicker))}]
    return {"Show": {"length": 1.0, "loop": False, "interpolation": "step", "tracks": tracks}}


def effect_controller():
    return {
        "parameters": {"show": "trigger"},
        "layers": [{"name": "Base", "default": "Hidden", "states": [
            {"name": "Hidden", "transitions": []},
            {"name": "Show", "clip": CLIPS + "Show", "transitions": []},
        ], "anyState": [{"to": "Show", "when": "show", "toSelf": True}]}],
    }


# ---------------------------------------------------------------- body animation

JOINTS = {
    "Hips": HIPS, "Spine": SPINE, "Head": HEAD, "ArmL": ARM_L, "ArmR": ARM_R, "ElbowL": ELBOW_L, "ElbowR": ELBOW_R,
    "LegL": LEG_L, "LegR": LEG_R, "KneeL": KNEE_L, "KneeR": KNEE_R,
}
HIPS_REST = (0.0, HIP_Y, 0.0)


def pose(base=None, **joints):
    return make_pose(JOINTS, HIPS_REST, base, joints)


def clip(length, keys, loop=False, events=None, interpolation="smooth"):
    tracks = [{"path": JOINTS["Hips"], "position": r([[t] + list(p["HipsPos"]) for t, p in keys]),
               "rotation": r([[t] + list(p["Hips"]) for t, p in keys])}]
    for j in JOINTS:
        if j == "Hips":
            continue
        tracks.append({"path": JOINTS[j], "rotation": r([[t] + list(p[j]) for t, p in keys])})
    c = {"length": length, "loop": loop, "interpolation": interpolation, "tracks": tracks}
    if events:
        c["events"] = [{"time": r(t), "call": name} for t, name in events]
    return c


# A stooped, looming stand: the head forward out of the mantle, the left hand hanging long, the staff planted
# a little ahead in the right.
STAND = pose(Hips=(2, 0, 0), Spine=(8, 0, 0), Head=(6, 0, 0),
             ArmL=(-6, 0, -10), ElbowL=(-12, 0, 0), ArmR=(-30, 0, 6), ElbowR=(-40, 0, 0),
             LegL=(-4, 0, -3), LegR=(4, 0, 3), KneeL=(4, 0, 0), KneeR=(4, 0, 0))
HOVER = pose(STAND, HipsY=HIP_Y + 0.05, Spine=(5, 0, 0), Head=(2, 0, 0), ArmL=(-10, 0, -16), ElbowL=(-20, 0, 0),
             ArmR=(-32, 0, 8), ElbowR=(-44, 0, 0))


def body_clips():
    # Idle2: the staff raised over the head, the free hand sweeping the room, the head following it.
    raise_staff = pose(STAND, Spine=(-4, 0, 0), Head=(-10, 0, 0), ArmR=(-150, 0, 10), ElbowR=(80, 0, 0),
                       ArmL=(-70, 0, -30), ElbowL=(-30, 0, 0))
    sweep = pose(raise_staff, Spine=(-2, -14, 0), Head=(-6, -30, 0), ArmL=(-80, 0, -60), ElbowL=(-10, 0, 0))
    # Attack: gather the charge (staff and hand drawn up), then throw both arms wide as the field strikes out
    # at 0.5 s, hold the pose while it burns, and settle at the end.
    gather = pose(STAND, HipsY=HIP_Y - 0.08, Hips=(6, 0, 0), Spine=(16, 0, 0), Head=(14, 0, 0),
                  ArmR=(-160, 0, 14), ElbowR=(90, 0, 0), ArmL=(-110, 0, -14), ElbowL=(-60, 0, 0),
                  KneeL=(14, 0, 0), KneeR=(12, 0, 0))
    cast = pose(STAND, HipsY=HIP_Y + 0.12, Hips=(-6, 0, 0), Spine=(-14, 0, 0), Head=(-18, 0, 0),
                ArmR=(-100, 0, 10), ElbowR=(0, 0, 0), ArmL=(140, 0, -20), ElbowL=(-10, 0, 0))
    cast_b = pose(cast, ArmL=(150, 0, -24), Spine=(-12, 0, 0), HipsY=HIP_Y + 0.14)
    # Jump: a crouch, then tucked with the robe trailing, arms up
    crouch = pose(STAND, HipsY=HIP_Y - 0.3, Hips=(20, 0, 0), Spine=(20, 0, 0), KneeL=(50, 0, 0), KneeR=(50, 0, 0),
                  LegL=(-40, 0, -3), LegR=(-36, 0, 3), ArmL=(20, 0, -20), ArmR=(10, 0, 10))
    tuck = pose(STAND, Spine=(-6, 0, 0), LegL=(-50, 0, -3), KneeL=(70, 0, 0), LegR=(-30, 0, 3), KneeR=(60, 0, 0),
                ArmL=(-150, 0, -30), ElbowL=(-10, 0, 0), ArmR=(-140, 0, 20))
    # Die (also the hit reaction's recoil): thrown back, arms flung out
    reel = pose(STAND, HipsY=HIP_Y - 0.05, Hips=(-24, 0, 0), Spine=(-26, 0, 0), Head=(-30, 0, 0),
                ArmL=(-120, 0, -60), ElbowL=(-20, 0, 0), ArmR=(-110, 0, 50), ElbowR=(-30, 0, 0), LegL=(-30, 0, -5), KneeL=(30, 0, 0))
    limp = pose(reel, Hips=(-40, 0, 0), Head=(-40, 0, 0), ArmL=(-160, 0, -70), ArmR=(-150, 0, 70))
    return {
        "Idle1": clip(2.0, [(0, STAND), (1.0, HOVER), (2.0, STAND)], loop=True, events=[(1.96, "EndIdle1")]),
        "Idle2": clip(2.4, [(0, STAND), (0.5, raise_staff), (1.1, sweep), (1.7, raise_staff), (2.4, STAND)],
                      events=[(2.36, "EndIdle2")]),
        "Attack": clip(ATTACK_LENGTH, [(0, STAND), (0.4, gather), (EFFECT_SHOW_AT, cast), (1.0, cast_b), (1.3, cast),
                                       (ATTACK_LENGTH, STAND)]),
        "Jump": clip(0.5, [(0, STAND), (0.12, crouch), (0.3, tuck), (0.5, STAND)]),
        "Die": clip(0.5, [(0, STAND), (0.15, reel), (0.5, limp)]),
    }


def controller():
    states = [{"name": n, "clip": CLIPS + n, "transitions": []} for n in ("Idle1", "Idle2", "Attack", "Jump", "Die")]
    any_state = [
        {"to": "Jump", "when": "Jump", "duration": 0.08, "canInterrupt": True, "toSelf": True},
        {"to": "Idle1", "when": "Idle1", "duration": 0.2, "canInterrupt": True},
        {"to": "Idle2", "when": "Idle2", "duration": 0.2},
    ]
    return {"parameters": {"Jump": "trigger", "Idle1": "trigger", "Idle2": "trigger"},
            "layers": [{"name": "Base", "default": "Idle1", "states": states, "anyState": any_state}]}


def anim_outputs():
    out = {}
    for name, c in body_clips().items():
        out[f"{CLIPS}{name}.clip.json"] = c
    for name, c in effect_clips().items():
        out[f"{CLIPS}{name}.clip.json"] = c
    out[CONTROLLER + ".controller.json"] = controller()
    out[EFFECT_CONTROLLER + ".controller.json"] = effect_controller()
    return out


# ---------------------------------------------------------------- the boss template

SIGHT_WIDTH = 11.0     # along world x: the whole room from wherever the boss stands; also the leash
SIGHT_HEIGHT = 10.0
CAPSULE = {"Radius": 0.5, "Height": 3.7, "Direction": 1, "Center": [0, 1.85, 0]}
HIT_FLASH = MODEL + "/" + SPINE + "/HitFlash"


def _hit_flash():
    """A pale cyan glow over the robe that blinks while the boss is thrown back (trigger "OnHit"), off again
    with "OnNormal"."""
    return node("HitFlash", components=[comp("Animator", {"Controller": asset(HIT_CONTROLLER)})], children=[
        part("HitGlow", "Capsule", M + "HitGlow", pos=(0, 0.55, 0), scale=0, shadows=False),
    ])


def hit_clips():
    glow = [(0, 0), (0.06, 1), (0.14, 0.2), (0.2, 1), (0.28, 0.2), (0.34, 1), (0.42, 0.2), (0.5, 1)]
    size = (0.8, 0.75, 0.6)
    keys = [[t, size[0] * k, size[1] * k, size[2] * k] for t, k in glow]
    return {"Hit": {"length": 0.5, "loop": True, "interpolation": "step",
                    "tracks": [{"path": "HitGlow", "scale": r(keys)}]}}


def hit_controller():
    return {"parameters": {"OnHit": "trigger", "OnNormal": "trigger"},
            "layers": [{"name": "Base", "default": "Normal", "states": [
                {"name": "Normal", "transitions": [{"to": "Hit", "when": "OnHit"}]},
                {"name": "Hit", "clip": CLIPS + "Hit", "transitions": [{"to": "Normal", "when": "OnNormal"}]},
            ]}]}


def template():
    from . import boss_common as C
    body_node = body()
    # the hit flash sits on the spine, so it moves and tumbles with the torso
    spine = body_node["children"][0]["children"][-1]
    spine["children"].append(_hit_flash())
    model = node(MODEL, components=C.model_components(CONTROLLER, HIT_FLASH), children=[body_node])
    return C.template("BossVenom", "BossVenom", model, height=HEIGHT, collider=("CapsuleCollider", CAPSULE),
                      sight=C.sight_box(SIGHT_WIDTH, SIGHT_HEIGHT, SIGHT_HEIGHT / 2 - 1.0),
                      mesh=MODEL + "/" + TORSO, bars_y=HEIGHT + 0.5, marker_y=HEIGHT + 1.7,
                      fields={"effectAttack": {"ref": "EffectAttack", "component": "Animator"},
                              "effectLighting": {"ref": "EffectAttack/Lighting", "component": "ParticleSystem"}},
                      extra_children=[effect_attack()])


def place(room, x, ground_top, then, group="Bosses"):
    """The boss standing at (x, ground_top), jumping to the two places in `then` after its first and its second
    lost point."""
    from . import boss_common as C
    for n in C.place(BOSS, "BossVenom", x, ground_top, [(x, ground_top)] + list(then), group=group, name="BossVenom"):
        room.place(group, n)
    return room


def outputs():
    """asset path (with extension) -> data"""
    from . import boss_common as C
    mats = dict(C.materials())
    mats.update(materials())
    out = {f"Material/{p}.mat.json": m for p, m in mats.items()}
    out.update(anim_outputs())
    for name, c in hit_clips().items():
        out[f"{CLIPS}{name}.clip.json"] = c
    out[HIT_CONTROLLER + ".controller.json"] = hit_controller()
    out[BOSS + ".prefab.json"] = template()
    return out
