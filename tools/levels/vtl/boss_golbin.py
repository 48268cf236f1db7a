"""The bomb boss (Enemies/BossGolbin): a small, wiry goblin on a big hovering board, its clips and state machines
(Anim/Golbin, Anim/GolbinBoard, Anim/Golbin/*), its homing bombs (Weapons/GolbinBomb) and their materials.

Against the brutes' broad red bulk the goblin is thin and hunched, olive-green skinned, with huge pointed ears,
a long nose, brass goggles pushed up on its brow and a satchel of bombs; its accent is the lime glow of its
board's jets and of the band round every bomb. Rider and board together stand well above a common enemy.

Layout of the template (the board carries the rider; the container is what moves between positions):

    BossGolbin                  the holder, placed on the floor where the fight starts
      ContentBoss               riding container, HOVER above the floor; mirrored in x to face the hero
        Board                   tag "Board": the landing trigger and, after the death, a solid box
          Hover/...             the look, bobbed by the board's hover clip
          Boss                  the common boss root (tag and layer "Boss", rigid body, capsule, BossGolbin,
                                sight, marker, bars) with the goblin's Model
      Positions/Pos0..Pos2      where it goes on its own; a level hands it the room's places instead

The rider is built as every boss is (boss_common) and its references are then made paths from the holder. Its
feet and the board's origin are both on the deck's top
face, so the rider stands on the board at local zero. Like every boss the rider's root is turned (0, 90, 0)
(the rig's +z is world +x); it is never turned or mirrored while riding: mirroring the container is all the
turning there is.
"""

from . import boss_common as B
from .common import asset, comp, make_pose, nested, node, part, r, ref, GAMEPLAY_Z

BOSS = "Enemies/BossGolbin"
BOMB = "Weapons/GolbinBomb"
CONTROLLER = "Anim/Golbin"
CONTROLLER_BOARD = "Anim/GolbinBoard"
CONTROLLER_HIT = "Anim/GolbinHit"
CLIPS = "Anim/Golbin/"

M = "Material/Golbin/"
MATERIALS = {
    "Golbin/Skin": {"color": "#A6D045", "emission": "#1A2408"},
    "Golbin/SkinDark": {"color": "#6F9630"},
    "Golbin/Vest": {"color": "#F0702E"},
    "Golbin/VestDark": {"color": "#B0401C"},
    "Golbin/Leather": {"color": "#8A5430"},
    "Golbin/Brass": {"color": "#D9A93A", "emission": "#2A1E06"},
    "Golbin/Lens": {"color": "#7FE6F2", "emission": "#1C5C66"},
    "Golbin/Eye": {"color": "#FFE45C", "emission": "#6A5A10"},
    "Golbin/Pupil": {"color": "#1A1410"},
    "Golbin/Tooth": {"color": "#F4EED8"},
    "Golbin/Deck": {"color": "#7A6A8C"},
    "Golbin/DeckEdge": {"color": "#463C52"},
    "Golbin/Hazard": {"color": "#F2C230"},
    "Golbin/HazardDark": {"color": "#1E1E22"},
    "Golbin/Jet": {"shader": "unlit", "color": "#B6FF4A"},
    "Golbin/JetHalo": {"shader": "unlit", "blend": "transparent", "color": "#B6FF4A60"},
    "Golbin/Bomb": {"color": "#2C3420", "emission": "#0A0E06"},
    "Golbin/BombBand": {"shader": "unlit", "color": "#B6FF4A"},
    "Golbin/Spark": {"shader": "unlit", "color": "#FFE07A"},
}


def materials():
    out = dict(MATERIALS)
    out.update(B.materials())
    return out


# ---------------------------------------------------------------- rig geometry (world units)
HIP_Y = 0.78          # hips above the feet (the deck's top)
SPINE_Y = 0.06
HEAD_Y = 0.5          # neck above the spine
SHOULDER = (0.24, 0.42)
HAND_Y = -0.62        # long arms: the hands hang near the knees
LEG_X = 0.12
KNEE_Y = -0.38
SOLE_Y = -0.4

BODY = "Body"
HIPS = BODY + "/Hips"
SPINE = HIPS + "/Spine"
HEAD = SPINE + "/Head"
ARM_L = SPINE + "/ArmL"
ARM_R = SPINE + "/ArmR"
HAND_R = ARM_R + "/HandR"
HOLD = HAND_R + "/Hold"
LEG_L = HIPS + "/LegL"
LEG_R = HIPS + "/LegR"
KNEE_L = LEG_L + "/KneeL"
KNEE_R = LEG_R + "/KneeR"
TORSO = SPINE + "/Torso"
HIT_FLASH = SPINE + "/HitFlash"

# The board: its deck top is the rider's floor; it hovers this far above the ground the holder stands on.
HOVER = 0.9
BOARD_LEN = 3.0       # along world x
BOARD_THICK = 0.26
BOARD_DEPTH = 1.1     # along z, toward and away from the camera

PART_MASS = 3
# The rider is built at a goblin's size and drawn larger, so that with its board it stands well over a brute.
RIDER_SCALE = 1.4


def _body_part(shape, fields):
    """A ragdoll part: kinematic with its collider off until the death."""
    return B.ragdoll_part(shape, fields, PART_MASS)


def _arm(side):
    s = 1 if side == "R" else -1
    hand_children = [part("Fist", "Sphere", M + "Skin", scale=(0.15, 0.16, 0.17)),
                     part("Claw", "Box", M + "SkinDark", pos=(0, -0.07, 0.06), rot=(30, 0, 0), scale=(0.08, 0.1, 0.05))]
    if side == "R":
        # the bomb is held up in front of the fist
        hand_children.append(node("Hold", pos=(0, -0.1, 0.14)))
    hand = node(f"Hand{side}", pos=(0, HAND_Y, 0), children=hand_children)
    return node(f"Arm{side}", pos=(s * SHOULDER[0], SHOULDER[1], 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.06, "Height": 0.6, "Direction": 1, "Center": [0, -0.32, 0]}),
                children=[
                    part("UpperArm", "Capsule", M + "Skin", pos=(0, -0.16, 0), scale=(0.11, 0.18, 0.11)),
                    part("Elbow", "Sphere", M + "SkinDark", pos=(0, -0.33, 0), scale=0.1),
                    part("Forearm", "Capsule", M + "Skin", pos=(0, -0.48, 0), scale=(0.1, 0.15, 0.1)),
                    part("Bracer", "Box", M + "Leather", pos=(0, -0.5, 0), scale=(0.13, 0.12, 0.13)),
                    hand,
                ])


def _leg(side):
    s = 1 if side == "R" else -1
    knee = node(f"Knee{side}", pos=(0, KNEE_Y, 0), children=[
        part("Shin", "Capsule", M + "Skin", pos=(0, -0.17, 0), scale=(0.1, 0.18, 0.1)),
        part("Foot", "Box", M + "SkinDark", pos=(0, SOLE_Y + 0.05, 0.08), scale=(0.14, 0.09, 0.32)),
        part("Toe", "Box", M + "SkinDark", pos=(0, SOLE_Y + 0.06, 0.26), rot=(-25, 0, 0), scale=(0.1, 0.06, 0.1)),
        part("Wrap", "Box", M + "Leather", pos=(0, -0.28, 0), scale=(0.13, 0.08, 0.13)),
    ])
    return node(f"Leg{side}", pos=(s * LEG_X, -0.02, 0), layer="Ragdoll",
                components=_body_part("CapsuleCollider", {"Radius": 0.07, "Height": 0.6, "Direction": 1, "Center": [0, -0.36, 0]}),
                children=[part("Thigh", "Capsule", M + "Leather", pos=(0, -0.18, 0), scale=(0.14, 0.2, 0.14)), knee])


def _head():
    face = []
    for sx in (1, -1):
        n = "R" if sx > 0 else "L"
        # the ears are the silhouette: long, pointed, swept back and out
        face.append(part(f"Ear{n}", "Box", M + "Skin", pos=(sx * 0.36, 0.3, -0.06), rot=(-20, sx * 30, sx * -62),
                         scale=(0.08, 0.46, 0.16)))
        face.append(part(f"EarTip{n}", "Box", M + "SkinDark", pos=(sx * 0.56, 0.42, -0.14), rot=(-20, sx * 30, sx * -62),
                         scale=(0.06, 0.16, 0.1)))
        face.append(part(f"Eye{n}", "Sphere", M + "Eye", pos=(sx * 0.11, 0.26, 0.22), scale=(0.12, 0.1, 0.06)))
        face.append(part(f"Pupil{n}", "Sphere", M + "Pupil", pos=(sx * 0.11, 0.26, 0.25), scale=(0.05, 0.06, 0.02)))
        face.append(part(f"Lens{n}", "Cylinder", M + "Lens", pos=(sx * 0.11, 0.42, 0.2), rot=(80, 0, 0), scale=(0.13, 0.04, 0.13)))
    return node("Head", pos=(0, HEAD_Y, 0), layer="Ragdoll",
                components=_body_part("SphereCollider", {"Radius": 0.24, "Center": [0, 0.26, 0.04]}),
                children=[
                    part("HeadMesh", "Sphere", M + "Skin", pos=(0, 0.26, 0), scale=(0.5, 0.44, 0.48)),
                    part("Nose", "Box", M + "SkinDark", pos=(0, 0.2, 0.3), rot=(-30, 0, 0), scale=(0.09, 0.09, 0.26)),
                    part("Grin", "Box", M + "Tooth", pos=(0, 0.1, 0.2), scale=(0.26, 0.04, 0.06)),
                    part("Strap", "Box", M + "Leather", pos=(0, 0.42, 0), scale=(0.52, 0.06, 0.5)),
                ] + face)


def _torso():
    return [
        part("Torso", "Box", M + "Vest", pos=(0, 0.24, 0), scale=(0.36, 0.44, 0.28)),
        part("Belly", "Sphere", M + "Skin", pos=(0, 0.1, 0.08), scale=(0.3, 0.22, 0.22)),
        part("VestTrim", "Box", M + "VestDark", pos=(0, 0.3, 0.145), scale=(0.1, 0.36, 0.02)),
        part("Bandolier", "Box", M + "Leather", pos=(0, 0.26, 0), rot=(0, 0, 38), scale=(0.06, 0.6, 0.3)),
        # the satchel of bombs on the back, two of them peeking out
        part("Satchel", "Box", M + "Leather", pos=(0, 0.24, -0.22), scale=(0.34, 0.3, 0.16)),
        part("SpareA", "Sphere", M + "Bomb", pos=(-0.08, 0.42, -0.22), scale=0.16),
        part("SpareB", "Sphere", M + "Bomb", pos=(0.09, 0.44, -0.24), scale=0.14),
        part("Neck", "Capsule", M + "Skin", pos=(0, 0.48, 0), scale=(0.1, 0.06, 0.1)),
    ]


def _hit_flash():
    """The hit flash: a pale shell over the torso that blinks while the boss is hurt."""
    return node("HitFlash", pos=(0, 0.24, 0), components=[comp("Animator", {"Controller": asset(CONTROLLER_HIT)})],
                children=[node("HitGlow", scale=0, children=[
                    part("Shell", "Box", "Material/Hero/HitGlow", scale=(0.42, 0.5, 0.34), shadows=False)])])


def rig():
    spine = node("Spine", pos=(0, SPINE_Y, 0), rot=(0, 0, 0), layer="Ragdoll",
                 components=_body_part("BoxCollider", {"Size": [0.32, 0.42, 0.26], "Center": [0, 0.24, 0]}),
                 children=_torso() + [_head(), _arm("L"), _arm("R"), _hit_flash()])
    hips = node("Hips", pos=(0, HIP_Y, 0), layer="Ragdoll",
                components=_body_part("BoxCollider", {"Size": [0.3, 0.12, 0.22], "Center": [0, 0.01, 0]}),
                children=[part("Pelvis", "Box", M + "Leather", pos=(0, -0.02, 0), scale=(0.32, 0.16, 0.24)),
                          _leg("L"), _leg("R"), spine])
    return B.body([hips])


# ---------------------------------------------------------------- the board

def board_look():
    """A long, thick deck with hazard stripes on its front edge and two lime jets under it."""
    L, T, D = BOARD_LEN, BOARD_THICK, BOARD_DEPTH
    kids = [
        part("Deck", "Box", M + "Deck", pos=(0, -T / 2, 0), scale=(L, T, D)),
        part("Rail", "Box", M + "DeckEdge", pos=(0, -0.02, -D / 2 + 0.05), scale=(L * 0.96, 0.08, 0.1)),
        part("NoseL", "Box", M + "Deck", pos=(-L / 2 - 0.12, -T / 2 + 0.06, 0), rot=(0, 0, -24), scale=(0.36, T * 0.8, D * 0.9)),
        part("NoseR", "Box", M + "Deck", pos=(L / 2 + 0.12, -T / 2 + 0.06, 0), rot=(0, 0, 24), scale=(0.36, T * 0.8, D * 0.9)),
        part("Belly", "Box", M + "DeckEdge", pos=(0, -T - 0.05, 0), scale=(L * 0.7, 0.1, D * 0.7)),
    ]
    # the hazard stripes along the edge facing the camera
    n = 9
    for i in range(n):
        x = -L / 2 + (i + 0.5) * L / n
        kids.append(part(f"Stripe{i}", "Box", M + ("Hazard" if i % 2 == 0 else "HazardDark"),
                         pos=(x, -T / 2, -D / 2 - 0.01), rot=(0, 0, 30), scale=(L / n * 0.9, T * 0.9, 0.02), shadows=False))
    for i, x in enumerate((-L * 0.3, L * 0.3)):
        kids.append(part(f"Jet{i}", "Cylinder", M + "DeckEdge", pos=(x, -T - 0.16, 0), scale=(0.36, 0.14, 0.36)))
        kids.append(part(f"Glow{i}", "Cylinder", M + "Jet", pos=(x, -T - 0.25, 0), scale=(0.28, 0.04, 0.28), shadows=False))
        kids.append(part(f"Halo{i}", "Sphere", M + "JetHalo", pos=(x, -T - 0.45, 0), scale=(0.5, 0.4, 0.5), shadows=False))
    return node("Hover", components=[comp("ParticleSystem", {
        "Duration": 1.0, "Loop": True, "PlayOnAwake": True, "RateOverTime": 14, "Shape": "Sphere", "Radius": 0.2,
        "StartSpeedMin": 0.6, "StartSpeedMax": 1.2, "StartLifetimeMin": 0.3, "StartLifetimeMax": 0.5,
        "StartSizeMin": 0.12, "StartSizeMax": 0.22, "StartColorMin": "#B6FF4A", "StartColorMax": "#F4FFB0",
        "GravityModifier": 0.6, "EndSize": 0.05, "EndTint": "#B6FF4A00", "Sprite": "SoftCircle", "Additive": True,
        "MaxParticles": 16})], children=kids)


# ---------------------------------------------------------------- animation

JOINTS = {
    "Hips": HIPS, "Spine": SPINE, "Head": HEAD,
    "ArmL": ARM_L, "ArmR": ARM_R, "LegL": LEG_L, "LegR": LEG_R,
    "KneeL": KNEE_L, "KneeR": KNEE_R,
}
HIPS_REST = (0.0, HIP_Y, 0.0)


def pose(base=None, **joints):
    return make_pose(JOINTS, HIPS_REST, base, joints)


def clip(length, keys, loop=False, events=None, interpolation="smooth"):
    tracks = [{"path": JOINTS["Hips"], "position": r([[t] + list(p["HipsPos"]) for t, p in keys]),
               "rotation": r([[t] + list(p["Hips"]) for t, p in keys])}]
    for j in ("Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "KneeL", "KneeR"):
        tracks.append({"path": JOINTS[j], "rotation": r([[t] + list(p[j]) for t, p in keys])})
    c = {"length": length, "loop": loop, "interpolation": interpolation, "tracks": tracks}
    if events:
        c["events"] = [{"time": r(t), "call": name} for t, name in events]
    return c


# A hunched crouch, knees bent, the bomb hand up by the chest: a goblin ready to throw.
CROUCH = pose(HipsY=HIP_Y - 0.1, Hips=(14, 0, 0), Spine=(18, 0, 0), Head=(-26, 0, 0),
              ArmL=(-30, 0, -24), ArmR=(-70, 0, 20), LegL=(-36, 0, -6), LegR=(-10, 0, 6), KneeL=(52, 0, 0), KneeR=(34, 0, 0))
BOB = pose(CROUCH, HipsY=HIP_Y - 0.14, Spine=(22, 0, 0), Head=(-30, 0, 0), ArmL=(-26, 0, -30), KneeL=(60, 0, 0), KneeR=(42, 0, 0))

# Clip times the tests and the boss's tuning rely on: the bomb appears in the hand, then leaves it.
START_ATTACK_AT = 0.15
THROW_AT = 0.6
ATTACK_LEN = 1.2


def clips():
    cackle = pose(CROUCH, Spine=(4, 0, 0), Head=(-44, 0, 0), ArmL=(-60, 0, -50), ArmR=(-100, 0, 50), HipsY=HIP_Y - 0.06)
    cackle2 = pose(cackle, Head=(-36, 12, 0), Spine=(8, 0, 0), ArmL=(-50, 0, -60))
    look = pose(CROUCH, Head=(-20, 40, 0), Spine=(16, -14, 0))
    # the throw: reach back over the shoulder with the bomb, then sling it forward
    reach = pose(CROUCH, Spine=(-10, 0, 0), Head=(-6, 0, 0), ArmR=(50, 0, 30), ArmL=(-80, 0, -30), LegL=(-46, 0, -6), KneeL=(50, 0, 0))
    wind = pose(reach, ArmR=(-170, 0, 20), Spine=(-16, 0, 0))
    sling = pose(CROUCH, Spine=(34, 0, 0), Hips=(22, 0, 0), Head=(-34, 0, 0), ArmR=(-80, 0, 8), ArmL=(20, 0, -30),
                 LegL=(-60, 0, -6), KneeL=(70, 0, 0), HipsY=HIP_Y - 0.16)
    # knocked off the board: arms and legs thrown wide, body bent back
    hurt = pose(HipsY=HIP_Y, Hips=(-30, 0, 0), Spine=(-24, 0, 0), Head=(30, 0, 0), ArmL=(-150, 0, -60), ArmR=(-140, 0, 70),
                LegL=(-40, 0, -14), KneeL=(40, 0, 0), LegR=(16, 0, 14), KneeR=(30, 0, 0))
    limp = pose(hurt, Hips=(-46, 0, 0), ArmL=(-170, 0, -80), ArmR=(-160, 0, 80), KneeL=(60, 0, 0))
    # the hop onto the next position: a deep squat, a tuck in the air, a landing squat
    squat = pose(CROUCH, HipsY=HIP_Y - 0.28, KneeL=(100, 0, 0), KneeR=(90, 0, 0), LegL=(-60, 0, -6), LegR=(-40, 0, 6),
                 ArmL=(30, 0, -20), ArmR=(30, 0, 20))
    tuck = pose(CROUCH, HipsY=HIP_Y - 0.1, LegL=(-90, 0, -6), LegR=(-70, 0, 6), KneeL=(110, 0, 0), KneeR=(110, 0, 0),
                ArmL=(-120, 0, -50), ArmR=(-120, 0, 50))
    return {
        "Idle1": clip(1.4, [(0, CROUCH), (0.7, BOB), (1.4, CROUCH)], loop=True, events=[(1.36, "EndIdle1")]),
        "Idle2": clip(1.6, [(0, CROUCH), (0.3, cackle), (0.55, cackle2), (0.8, cackle), (1.05, look), (1.6, CROUCH)],
                      events=[(1.55, "EndIdle2")]),
        "Attack": clip(ATTACK_LEN, [(0, CROUCH), (START_ATTACK_AT, reach), (0.45, wind), (THROW_AT, sling), (0.85, sling),
                                    (ATTACK_LEN, CROUCH)],
                       events=[(START_ATTACK_AT, "StartAttack"), (THROW_AT, "ThrowBomb"), (ATTACK_LEN - 0.04, "EndAttack")]),
        "Jump": clip(0.6, [(0, squat), (0.2, tuck), (0.45, squat), (0.6, CROUCH)]),
        "Die": clip(0.5, [(0, CROUCH), (0.15, hurt), (0.5, limp)]),
    }


def controller():
    states = [{"name": n, "clip": CLIPS + n, "transitions": []} for n in ("Idle1", "Idle2", "Attack", "Jump", "Die")]
    any_state = [
        {"to": "Jump", "when": "Jump", "duration": 0.08, "canInterrupt": True, "toSelf": True},
        {"to": "Idle1", "when": "Idle1", "duration": 0.15, "canInterrupt": True, "toSelf": True},
        {"to": "Idle2", "when": "Idle2", "duration": 0.15, "canInterrupt": True},
    ]
    params = {"Jump": "trigger", "Idle1": "trigger", "Idle2": "trigger"}
    return {"parameters": params, "layers": [{"name": "Base", "default": "Idle1", "states": states, "anyState": any_state}]}


def hit_controller():
    """The hit flash: the pale shell blinks while "OnHit" holds and hides on "OnNormal"."""
    glow = "HitGlow"
    normal = {"length": 0.1, "loop": True, "tracks": [{"path": glow, "scale": [[0, 0, 0, 0], [0.1, 0, 0, 0]]}]}
    flash = {"length": 0.16, "loop": True, "interpolation": "step",
             "tracks": [{"path": glow, "scale": [[0, 1, 1, 1], [0.08, 0, 0, 0], [0.16, 0, 0, 0]]}]}
    return {"parameters": {"OnHit": "trigger", "OnNormal": "trigger"}, "layers": [{
        "name": "Base", "default": "Normal", "states": [
            {"name": "Normal", "clip": normal, "transitions": [{"to": "Hit", "when": "OnHit"}, {"to": "Normal", "when": "OnNormal"}]},
            {"name": "Hit", "clip": flash, "transitions": [{"to": "Normal", "when": "OnNormal"}, {"to": "Hit", "when": "OnHit"}]},
        ]}]}


def board_controller():
    """The board's hover: a slow bob and a little roll of the look; the board's own node is left to the boss."""
    keys_pos = [[0, 0, 0, 0], [0.9, 0, 0.12, 0], [1.8, 0, 0, 0]]
    keys_rot = [[0, 0, 0, -2], [0.9, 0, 0, 2], [1.8, 0, 0, -2]]
    hover = {"length": 1.8, "loop": True, "interpolation": "smooth",
             "tracks": [{"path": "Hover", "position": keys_pos, "rotation": keys_rot}]}
    return {"parameters": {}, "layers": [{"name": "Base", "default": "Hover", "states": [
        {"name": "Hover", "clip": hover, "transitions": []}]}]}


# ---------------------------------------------------------------- the bomb

def bomb():
    """A dark ball with a lime band and a sparking fuse, different at a glance from the bomber's plain bomb."""
    look = [
        part("Ball", "Sphere", M + "Bomb", scale=0.5),
        part("Band", "Cylinder", M + "BombBand", scale=(0.52, 0.06, 0.52), shadows=False),
        part("Cap", "Cylinder", M + "Brass", pos=(0, 0.26, 0), scale=(0.16, 0.05, 0.16)),
        part("Fuse", "Box", M + "Leather", pos=(0, 0.34, 0), scale=(0.04, 0.14, 0.04), shadows=False),
        node("Spark", pos=(0, 0.43, 0), components=[comp("ParticleSystem", {
            "Duration": 1.0, "Loop": True, "PlayOnAwake": True, "RateOverTime": 24, "Shape": "Sphere", "Radius": 0.02,
            "StartSpeedMin": 0.8, "StartSpeedMax": 1.6, "StartLifetimeMin": 0.12, "StartLifetimeMax": 0.22,
            "StartSizeMin": 0.06, "StartSizeMax": 0.12, "StartColorMin": "#FFE07A", "StartColorMax": "#FFFFFF",
            "EndSize": 0.02, "Sprite": "Star", "Additive": True, "MaxParticles": 10})]),
    ]
    hit = node("HitBox", layer="EnemyAttack", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [0.5, 0.5, 0.5]}),
        comp("EnemyAttack", {"mCollider": ref("Item/HitBox", "BoxCollider"), "isThrow": True, "isExplosion": True,
                             "isAutoAttack": False, "throwWeapon": ref(".", "GolbinBomb")}),
    ])
    item = node("Item", children=look + [hit])
    checks = node("CheckPoints", children=[node("A", pos=(0, 0.25, 0)), node("B", pos=(0, -0.25, 0))])
    return node("GolbinBomb", layer="EnemyAttack", components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": False, "IsKinematic": True}),
        comp("GolbinBomb", {"checkPoint": [ref("CheckPoints/A"), ref("CheckPoints/B")],
                            "enemyAttack": ref("Item/HitBox", "EnemyAttack"), "item": ref("Item"),
                            "mesh": ref("Item/Ball", "MeshRenderer"), "mar": asset(M + "Bomb"), "kind": "GOLBIN_BOMB"}),
    ], children=[item, checks])


# ---------------------------------------------------------------- the templates

CAPSULE = {"Radius": 0.34, "Height": 1.9, "Direction": 1, "Center": [0, 0.95, 0]}
# The goblin sees across the whole arena, from the floor under its board to well above it.
SIGHT = B.sight_box(9.0, 8.0, 2.0)
BOSS_PATH = "ContentBoss/Board/Boss"


def rider():
    model = node("Model", components=B.model_components(CONTROLLER, "Model/" + HIT_FLASH) + [
        comp("GolbinAnimationHelper", {"boss": ref(".", "BossGolbin")})], children=[rig()])
    root = B.template("GolbinRider", "BossGolbin", model, height=1.9, collider=("CapsuleCollider", CAPSULE),
                      sight=SIGHT, mesh="Model/" + TORSO, mass=1.5, fields={"contentBomb": ref("Model/" + HOLD)})
    # The common "!" is drawn for an unscaled boss: the rider is drawn larger, so its marker is made smaller.
    root["children"] = [B.marker(2.55, size=1.0 / RIDER_SCALE) if c.get("name") == "Spotted" else c for c in root["children"]
                        if c.get("name") != "Positions"]   # the holder has the places: the rider travels
    # Riding, the rider floats on its board: no gravity until a hit knocks it off.
    for c in root["components"]:
        if c["type"] == "Rigidbody":
            c["fields"]["UseGravity"] = False
    return root


def _under(n, prefix):
    """The rider's references made paths from the holder's root: the rider sits at `prefix` in it."""
    if isinstance(n, dict):
        out = {}
        for k, v in n.items():
            if k == "ref" and isinstance(v, str):
                out[k] = prefix if v == "." else prefix + "/" + v
            else:
                out[k] = _under(v, prefix)
        return out
    if isinstance(n, list):
        return [_under(x, prefix) for x in n]
    return n


def template():
    L, D = BOARD_LEN, BOARD_DEPTH
    boss = _under(rider(), BOSS_PATH)
    boss["name"] = "Boss"
    boss["scale"] = RIDER_SCALE
    for c in boss["components"]:
        if c["type"] == "BossGolbin":
            c["fields"].update({
                "contentBoss": ref("ContentBoss"), "board": ref("ContentBoss/Board"),
                "animBoard": ref("ContentBoss/Board", "Animator"),
                "boardMesh": ref("ContentBoss/Board/Hover/Deck", "MeshRenderer"),
                # where it stands on its own; a level gives it the room's three places
                "posOfBoss": [ref(f"Positions/Pos{i}") for i in range(3)]})
    board = node("Board", tag="Board", layer="Boss", components=[
        # the landing trigger over the deck: the falling rider's feet meet it first
        comp("BoxCollider", {"IsTrigger": True, "Size": [L, 0.8, D + 0.2], "Center": [0, 0.2, 0]}),
        # the solid deck, switched on when the board falls away after the death
        comp("BoxCollider", {"Size": [L, BOARD_THICK, D], "Center": [0, -BOARD_THICK / 2, 0]}, enabled=False),
        comp("Animator", {"Controller": asset(CONTROLLER_BOARD)}),
    ], children=[board_look(), boss])
    positions = node("Positions", children=[node(f"Pos{i}", pos=(0, HOVER, 0)) for i in range(3)])
    return node("BossGolbin", children=[node("ContentBoss", pos=(0, HOVER, 0), children=[board]), positions])


def place(x, ground_top, positions, group="Bosses", name="BossGolbin"):
    """The boss on its board over (x, ground_top) and its three positions, (x, ground top) each: the board
    hovers there, the first where the fight starts, the k-th where it goes after losing k hit points. Returns
    the two nodes for `room.place(group, ...)`, boss first."""
    pos_name = name + "Positions"
    pos_node = node(pos_name, children=[node(f"Pos{i}", pos=(px, py + HOVER, GAMEPLAY_Z)) for i, (px, py) in enumerate(positions)])
    boss = nested(BOSS, name=name, pos=(x, ground_top, GAMEPLAY_Z), overrides={BOSS_PATH: {"components": {"BossGolbin": {
        "posOfBoss": [ref(f"{group}/{pos_name}/Pos{i}") for i in range(len(positions))]}}}})
    return boss, pos_node


def outputs():
    """asset file (relative to assets/) -> data."""
    out = {}
    out[BOSS + ".prefab.json"] = template()
    for name, c in clips().items():
        out[f"{CLIPS}{name}.clip.json"] = c
    out[CONTROLLER + ".controller.json"] = controller()
    out[CONTROLLER_HIT + ".controller.json"] = hit_controller()
    out[CONTROLLER_BOARD + ".controller.json"] = board_controller()
    out[BOMB + ".prefab.json"] = bomb()
    return out
