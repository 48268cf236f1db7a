"""The hero object (Player/Hero) and its skin models (Player/Player_<skin>).

A model is built facing its local +z with y up and its origin between the feet; the hero turns it so that it
faces world +x at facing +1 and always shows its right side (+x) to the camera. Sizes are in model units; the
hero scales the model by 1.15 and lowers it by 0.772, so a model 1.58 tall stands 1.82 tall on the ground the
hero's 1.8 capsule rests on.
"""

from .common import comp, node, part, ref, asset, GAMEPLAY_Z
from . import materials as M

HERO_PATH = "Player/Hero"
CONTROLLER = "Anim/Hero"
HIT_CONTROLLER = "Anim/HeroHit"

# ---------------------------------------------------------------- rig geometry (model units)
HIP_Y = 0.625         # hips pivot above the feet
SPINE_Y = 0.06        # spine pivot above the hips
HEAD_Y = 0.46         # neck pivot above the spine
SHOULDER = (0.30, 0.40)  # shoulder pivot: x out from the spine, y above it
HAND_Y = -0.46        # hand below the shoulder
LEG_X = 0.12
LEG_Y = -0.04         # hip joint below the hips pivot
KNEE_Y = -0.27        # knee below the hip joint
SOLE_Y = -0.315       # sole below the knee
TOE_Z, HEEL_Z = 0.185, -0.095

# Paths of the joints the clips pose, below the model root.
RIG = "Ragdoll"
HIPS = RIG + "/Hips"
SPINE = HIPS + "/Spine"
HEAD = SPINE + "/Head"
ARM_L = SPINE + "/ArmL"
ARM_R = SPINE + "/ArmR"
LEG_L = HIPS + "/LegL"
LEG_R = HIPS + "/LegR"
KNEE_L = LEG_L + "/KneeL"
KNEE_R = LEG_R + "/KneeR"
HAND_L = ARM_L + "/HandL"
HAND_R = ARM_R + "/HandR"
WEB_L = HAND_L + "/WebL"
WEB_R = HAND_R + "/WebR"
HIT_FLASH = SPINE + "/HitFlash"
TORSO = SPINE + "/Torso"

# ---------------------------------------------------------------- what some skins wear
# Skins differ first in colours; a few also wear a piece, so that skins of near colours tell apart at a glance
# and at icon size. Pieces only draw: they ride on the joints and carry no collider.
EXTRAS = {
    6: "pads",       # shoulder pieces
    14: "crest",     # a fin over the head
    16: "pads",
    19: "hat",       # a festive hat with a pompom
    23: "antlers",
}


def _extras_head(kind, mats):
    if kind == "crest":
        return [part("Crest", "Box", mats["accent"], pos=(0, 0.43, -0.02), rot=(-8, 0, 0), scale=(0.05, 0.12, 0.34))]
    if kind == "hat":
        return [
            part("HatBand", "Cylinder", mats["suit"], pos=(0, 0.37, 0), scale=(0.5, 0.06, 0.5)),
            part("HatCap", "Capsule", mats["accent"], pos=(0, 0.47, -0.05), rot=(-28, 0, 0), scale=(0.38, 0.2, 0.38)),
            part("HatTip", "Capsule", mats["accent"], pos=(0, 0.58, -0.16), rot=(-62, 0, 0), scale=(0.16, 0.12, 0.16)),
            part("Pompom", "Sphere", mats["suit"], pos=(0, 0.59, -0.3), scale=0.12),
        ]
    if kind == "antlers":
        out = []
        for sx, side in ((1, "R"), (-1, "L")):
            out.append(part(f"Antler{side}", "Capsule", mats["trim"], pos=(sx * 0.15, 0.5, -0.02), rot=(0, 0, -sx * 24), scale=(0.065, 0.14, 0.065)))
            out.append(part(f"AntlerTine{side}", "Capsule", mats["trim"], pos=(sx * 0.27, 0.6, -0.02), rot=(0, 0, -sx * 64), scale=(0.055, 0.1, 0.055)))
            out.append(part(f"AntlerTop{side}", "Capsule", mats["trim"], pos=(sx * 0.2, 0.68, -0.02), rot=(0, 0, -sx * 6), scale=(0.055, 0.09, 0.055)))
        return out
    return []


def _extras_arm(kind, mats, side):
    if kind != "pads":
        return []
    s = 1 if side == "R" else -1
    return [part("Pad", "Sphere", mats["accent"], pos=(s * 0.015, 0.035, 0), scale=(0.27, 0.15, 0.27)),
            part("PadRim", "Cylinder", mats["trim"], pos=(s * 0.015, 0.0, 0), scale=(0.275, 0.02, 0.275))]


# ---------------------------------------------------------------- ragdoll parts
# Each joint that goes loose at a death carries a rigid body and one collider, on layer "Ragdoll" (which touches
# only the room). RagdollView keeps them kinematic with the colliders off while the animator poses the body,
# and holds each part at its joint once loose. The mass sets the throw: the death impulse (12, 30, 0) lifts a
# part of 4 by 7.5 units a second.
PART_MASS = 4
RAGDOLL_LAYER = "Ragdoll"


def _ragdoll_part(collider, fields, display=False):
    """The rigid body and collider of one ragdoll part (both off until the death); none on a display model."""
    if display:
        return None
    return [
        comp("Rigidbody", {"Mass": PART_MASS, "UseGravity": True, "IsKinematic": True, "AngularDrag": 2,
                           "Constraints": "FreezePositionZ"}),
        comp(collider, dict(fields), enabled=False),
    ]


def _arm(side, mats, display=False):
    s = 1 if side == "R" else -1
    web = None if display else node(f"Web{side}", pos=(0, -0.07, 0.02), active=False, components=[
        comp("RopeBridge", {
            "StartPoint": ref(f"{ARM_R if side == 'R' else ARM_L}/Hand{side}"),
            "EndPoint": ref(f"{WEB_R if side == 'R' else WEB_L}/WebEnd{side}"),
            "ropeSegLen": 0.1, "segmentLength": 25, "lineWidth": 0.055,
        }),
        comp("LineRenderer", {
            "UseWorldSpace": True, "StartWidth": 0.055, "EndWidth": 0.055, "Glow": 0.45, "GlowWidth": 3,
            "CastShadows": False, "ReceiveShadows": False,
            "materials": [asset("Material/Hero/Web")],
        }),
    ], children=[node(f"WebEnd{side}")])
    hand = node(f"Hand{side}", pos=(0, HAND_Y, 0), children=[
        part("Glove", "Box", mats["accent"], scale=(0.15, 0.15, 0.16)),
    ] + ([web] if web else []))
    return node(f"Arm{side}", pos=(s * SHOULDER[0], SHOULDER[1], 0), layer=None if display else RAGDOLL_LAYER,
                components=_ragdoll_part("CapsuleCollider", {"Radius": 0.08, "Height": 0.55, "Direction": 1, "Center": [0, -0.25, 0]}, display),
                children=[
        part("Shoulder", "Sphere", mats["suit"], scale=0.19),
        part("ArmMesh", "Capsule", mats["suit"], pos=(0, -0.21, 0), scale=(0.15, 0.21, 0.15)),
        part("Cuff", "Box", mats["trim"], pos=(0, -0.37, 0), scale=(0.165, 0.035, 0.165)),
        hand,
    ] + _extras_arm(mats.get("extra"), mats, side))


def _leg(side, mats, display=False):
    s = 1 if side == "R" else -1
    knee = node(f"Knee{side}", pos=(0, KNEE_Y, 0), children=[
        part("ShinMesh", "Capsule", mats["suit"], pos=(0, -0.12, 0), scale=(0.16, 0.135, 0.16)),
        part("Stripe", "Box", mats["trim"], pos=(s * 0.081, -0.12, 0), scale=(0.006, 0.2, 0.03)),
        part("Boot", "Box", mats["accent"], pos=(0, SOLE_Y + 0.05, (TOE_Z + HEEL_Z) / 2), scale=(0.18, 0.1, TOE_Z - HEEL_Z)),
    ])
    return node(f"Leg{side}", pos=(s * LEG_X, LEG_Y, 0), layer=None if display else RAGDOLL_LAYER,
                components=_ragdoll_part("CapsuleCollider", {"Radius": 0.09, "Height": 0.64, "Direction": 1, "Center": [0, -0.3, 0]}, display),
                children=[
        part("ThighMesh", "Capsule", mats["suit"], pos=(0, -0.13, 0), scale=(0.175, 0.155, 0.175)),
        part("Stripe", "Box", mats["trim"], pos=(s * 0.089, -0.13, 0), scale=(0.006, 0.22, 0.03)),
        knee,
    ])


def _torso(mats, skin, display=False):
    body_extra = (M.skin_dir(skin) + "/Sheen",) if skin == 14 else ()
    torso = part("Torso", "Box", mats["suit"], pos=(0, 0.24, 0), scale=(0.46, 0.48, 0.34),
                 extra_materials=tuple("Material/" + m for m in body_extra))
    # The web pattern on the suit: lines on both sides and the front, and a belt.
    lines = []
    for sx in (1, -1):
        lines.append(part(f"WebSide{'R' if sx > 0 else 'L'}", "Box", mats["trim"],
                          pos=(sx * 0.232, 0.2, 0), scale=(0.006, 0.36, 0.018)))
        lines.append(part(f"WebRib{'R' if sx > 0 else 'L'}", "Box", mats["trim"],
                          pos=(sx * 0.232, 0.25, 0), scale=(0.006, 0.018, 0.3)))
    lines.append(part("Emblem", "Box", mats["trim"], pos=(0, 0.3, 0.172), rot=(0, 0, 45), scale=(0.12, 0.12, 0.01)))
    lines.append(part("Belt", "Box", mats["trim"], pos=(0, 0.025, 0), scale=(0.475, 0.05, 0.355)))
    if display:
        # no hit flash on a display model: only the chest band it carries
        band = part("ChestBand", "Box", mats["accent"], pos=(0, 0.34, 0), scale=(0.47, 0.2, 0.35))
        return [torso] + lines + [band]
    hit = node("HitFlash", pos=(0, 0.24, 0), components=[
        comp("Animator", {"Controller": asset(HIT_CONTROLLER)}),
    ], children=[
        # the chest band in the accent colour is the hit layer's own mesh (the duel bot paints it)
        part("HitMesh", "Box", mats["accent"], pos=(0, 0.1, 0), scale=(0.47, 0.2, 0.35)),
        # the flash: its holder is scaled between 0 and 1 by the hit animator
        node("HitGlow", scale=0, children=[
            part("Shell", "Box", "Material/Hero/HitGlow", scale=(0.58, 0.6, 0.46), shadows=False)]),
    ])
    return [torso] + lines + [hit]


def _head(mats, display=False):
    eyes = []
    for sx in (1, -1):
        eyes.append(part(f"Eye{'R' if sx > 0 else 'L'}", "Sphere", mats["eye"],
                         pos=(sx * 0.125, 0.235, 0.175), rot=(0, sx * 35, 0), scale=(0.07, 0.15, 0.12)))
    return node("Head", pos=(0, HEAD_Y, 0), layer=None if display else RAGDOLL_LAYER,
                components=_ragdoll_part("SphereCollider", {"Radius": 0.24, "Center": [0, 0.2, 0]}, display),
                children=[
        part("HeadMesh", "Sphere", mats["suit"], pos=(0, 0.2, 0), scale=(0.48, 0.5, 0.48)),
    ] + eyes + _extras_head(mats.get("extra"), mats))


def _rig(mats, skin, display=False, rot=None):
    layer = None if display else RAGDOLL_LAYER
    spine = node("Spine", pos=(0, SPINE_Y, 0), layer=layer,
                 components=_ragdoll_part("BoxCollider", {"Size": [0.46, 0.5, 0.34], "Center": [0, 0.24, 0]}, display),
                 children=_torso(mats, skin, display) + [_head(mats, display), _arm("L", mats, display), _arm("R", mats, display)])
    hips = node("Hips", pos=(0, HIP_Y, 0), layer=layer,
                components=_ragdoll_part("BoxCollider", {"Size": [0.4, 0.2, 0.3], "Center": [0, -0.02, 0]}, display),
                children=[
        part("HipsMesh", "Box", mats["accent"], pos=(0, -0.02, 0), scale=(0.4, 0.17, 0.3)),
        _leg("L", mats, display), _leg("R", mats, display), spine,
    ])
    # The ragdoll holder: the animated body, whose joints are the ragdoll's parts.
    return node(RIG, rot=rot, children=[hips])


def _arrow():
    # The aim arrow: the hero turns the pointer about z; 0 points up, as the aim angle does.
    dots = [part(f"Dot{i + 1}", "Box", "Material/Hero/Arrow", pos=(0, 0.55 + 0.3 * i, 0),
                 scale=(0.08, 0.15, 0.02), shadows=False) for i in range(4)]
    tip = part("Tip", "Box", "Material/Hero/Arrow", pos=(0, 1.82, 0), rot=(0, 0, 45), scale=(0.22, 0.22, 0.02), shadows=False)
    return node("Arrow", active=False, children=[node("Pointer", children=dots + [tip])])


def _aim():
    # World-aligned while the hero faces +1: the model is turned (0, 90, 0) in the world, this holder turns back.
    return node("Aim", pos=(0, 1.0, 0), rot=(0, -90, 0), children=[
        node("Direction", children=[node("Up", pos=(0, 1, 0))]),
    ])


def _skin_mats(skin):
    d = M.skin_dir(skin)
    return {"suit": f"Material/{d}/Suit", "accent": f"Material/{d}/Accent", "trim": f"Material/{d}/Trim",
            "eye": M.eye_material(skin), "extra": EXTRAS.get(skin)}


def model(skin):
    """Player/Player_<skin>: children in order Aim, Arrow, Ragdoll (the body, third child), as the hero expects."""
    mats = _skin_mats(skin)
    return node(f"Player_{skin}", components=[
        comp("Animator", {"Controller": asset(CONTROLLER)}),
        comp("RagdollView", {"anim": ref(".", "Animator")}),
        comp("PlayerAnimationConrtoller", {
            "anim": ref(".", "Animator"),
            "direction": ref("Aim/Direction"),
            "up": ref("Aim/Direction/Up"),
            "arrow": ref("Arrow"),
            "animHit": ref(HIT_FLASH, "Animator"),
            "meshRenderer": ref(TORSO, "MeshRenderer"),
            "ropeL": ref(WEB_L, "RopeBridge"),
            "ropeR": ref(WEB_R, "RopeBridge"),
        }),
    ], children=[_aim(), _arrow(), _rig(mats, skin)])


# ---------------------------------------------------------------- the hero object

# Capsule of the NORMAL pose (the hero reshapes it per pose).
CAPSULE = {"Radius": 0.34, "Height": 1.8, "Direction": 1, "Center": [0, 0.1, -0.1]}
HERO_CHILDREN = 4   # children the hero has without a model (PlayerController.numbObjectInPlayer)


HP_PLAYER, HP_BOT = "#4BE07A", "#FF5A4E"


def hp_bar(fill, name="YOU"):
    """The duel's bar holder over a fighter: a world-space canvas that faces the camera, with the health bar
    (the fill, hp / 3) and the fighter's name above it. The hero turns the holder with its facing."""
    def ui(n, rect, comps=(), children=None, active=None):
        return node(n, components=[comp("UiRect", rect)] + list(comps), children=children, active=active)
    bar = {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [0, 34]}
    return node("HpBar", pos=(0, 1.55, 0), scale=0.01, active=False, components=[
        comp("WorldCanvas", {"Size": [240, 96], "UnitsPerPixel": 0.006, "Pivot": [0.5, 0], "Billboard": True}),
    ], children=[
        ui("Back", bar, [comp("Image", {"Color": "#0E1424E6", "CornerRadius": 12, "OutlineWidth": 4, "OutlineColor": "#0E1424"})]),
        ui("Fill", {**bar, "anchoredPosition": [0, 5], "sizeDelta": [-10, 24]},
           [comp("Image", {"Color": fill, "CornerRadius": 8, "Type": "Filled", "FillMethod": "Horizontal", "FillOrigin": "Left"})]),
        ui("Name", {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 38], "sizeDelta": [0, 58]},
           [comp("Label", {"text": name, "FontSize": 48, "Bold": True, "Color": "#FFFFFF", "OutlineWidth": 5, "OutlineColor": "#0E1424"})]),
    ])


def hero():
    """Player/Hero: body, capsule, trail, landing corrector, check points and the duel bar holder."""
    children = [
        node("Trail", components=[comp("TrailRenderer", {
            "Time": 0.16, "StartWidth": 0.5, "EndWidth": 0, "MinVertexDistance": 0.08, "MaxPoints": 48,
            "StartColor": "#BFD6FFB0", "EndColor": "#BFD6FF00", "Emitting": True,
            "CastShadows": False, "ReceiveShadows": False, "materials": [asset("Material/Hero/Trail")],
        })]),
        # The landing-point corrector rides along under the hero; the hero moves it in world space.
        node("LandingCheck", components=[comp("PlayerCheck", {"ChangeZ": True})]),
        node("CheckPoints", children=[
            node("Head", pos=(0, 0.85, 0)),
            node("Chest", pos=(0, 0.25, 0)),
            node("Feet", pos=(0, -0.55, 0)),
        ]),
        # Duel only: the levels switch it on in the arena.
        hp_bar(HP_PLAYER),
    ]
    assert len(children) == HERO_CHILDREN
    return node("Hero", tag="Player", layer="Player", rot=(0, -90, 0), components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": False, "IsKinematic": False,
                           "Constraints": "FreezePositionZ|FreezeRotation"}),
        comp("CapsuleCollider", CAPSULE),
        comp("PlayerController", {
            "trail": ref("Trail"),
            "checkPoint": [ref("CheckPoints/Head"), ref("CheckPoints/Chest"), ref("CheckPoints/Feet")],
            "playerCheck": ref("LandingCheck", "PlayerCheck"),
            "lbName": ref("HpBar/Name"),
            "imgHp": ref("HpBar/Fill", "Image"),
            "isBot": False, "isSlowMove": False, "isChangeLayer": True, "noBomAttack": False,
            "hp": 3, "numbObjectInPlayer": HERO_CHILDREN,
        }),
    ], children=children)


def hero_instance(x, ground_top, ground_path, name="Hero", overrides=None):
    """The hero placed in a level, standing on the ground at ground_path (its top at ground_top): that ground
    is the surface it last landed on, so the first shot along it is a slide."""
    from .common import nested
    ov = {".": {"components": {"PlayerController": {"lastTarget": ref(ground_path)}}}}
    for k, v in (overrides or {}).items():
        ov[k] = v
    return nested(HERO_PATH, name=name, pos=(x, ground_top + 0.8, GAMEPLAY_Z), rot=(0, -90, 0), overrides=ov)


# ---------------------------------------------------------------- the shop's display models

SHOP_CONTROLLER = "Anim/Shop"


def shop_model(skin):
    """Shop/Player_<skin>: the skin's body and colours for the shop's preview and the skin pictures, with the
    dance state machine and nothing of the game: no ragdoll parts, aim, arrow, web lines or hit flash. The body
    is turned round so that, placed with rotation zero, the model faces a camera looking along +z; its origin
    stays between the feet."""
    mats = _skin_mats(skin)
    return node(f"Player_{skin}", components=[
        comp("Animator", {"Controller": asset(SHOP_CONTROLLER)}),
    ], children=[_rig(mats, skin, display=True, rot=(0, 180, 0))])
