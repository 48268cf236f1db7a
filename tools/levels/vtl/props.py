"""The physics props: Props/Box (a wooden crate to kick or pull), Props/Weight (an iron weight on a rope),
Props/WoodLog (a pile of logs) and Props/CrackingRock (a cracked rock the web shatters), with their materials.

Each prop is built at its own origin on the gameplay plane; a level places it with the helpers at the bottom
(box, weight, wood_log, rock), which give the nested template its place and, for the weight, its rope length.
Wood reads warm brown with visible planks, the weight dark iron on a pale rope, the rock grey-brown with dark
cracks, as the art direction asks; broken pieces fly on layer "TransparentFX", which touches only the room.
"""

from .common import comp, nested, node, part, ref, GAMEPLAY_Z

BOX = "Props/Box"
WEIGHT = "Props/Weight"
WOOD_LOG = "Props/WoodLog"
ROCK = "Props/CrackingRock"

M = "Material/Props/"
MATERIALS = {
    "Props/Wood": {"color": "#A8693A"},
    "Props/WoodDark": {"color": "#6E4122"},
    "Props/WoodLight": {"color": "#CF9458"},
    "Props/Bark": {"color": "#5E3A20"},
    "Props/LogEnd": {"color": "#E0B27A"},
    "Props/Iron": {"color": "#4B4F58"},
    "Props/IronEdge": {"color": "#9AA1AB"},
    "Props/Rope": {"color": "#CDB07E"},
    "Props/Rock": {"color": "#857B6E"},
    "Props/RockLight": {"color": "#A0968A"},
    "Props/Crack": {"color": "#2B2621"},
}

DEBRIS = "TransparentFX"
BOX_SIZE = 1.0
KICK_REACH = 7.0      # a kicked crate flies at the nearest enemy within this of it
BLOCK = (1.2, 0.9, 1.0)


def materials():
    return dict(MATERIALS)


def _debris_body(size, mass=0.5, center=None):
    f = {"Size": list(size)}
    if center:
        f["Center"] = list(center)
    return [comp("Rigidbody", {"Mass": mass, "UseGravity": True, "IsKinematic": True, "Constraints": "FreezePositionZ"}),
            comp("BoxCollider", f)]


# ---------------------------------------------------------------- the crate

def _plank(i, y, h):
    """One horizontal plank of the crate's front and back, a loose piece once it bursts."""
    s = BOX_SIZE
    return node(f"Plank{i}", pos=(0, y, 0), layer=DEBRIS, components=_debris_body((s * 0.98, h * 0.9, s * 0.98)), children=[
        part("Board", "Box", M + ("Wood" if i % 2 else "WoodLight"), scale=(s * 0.98, h * 0.92, s * 0.98)),
        part("Gap", "Box", M + "WoodDark", pos=(0, -h / 2 + 0.015, -s / 2 - 0.005), scale=(s * 0.9, 0.03, 0.01), shadows=False),
    ])


def box():
    s = BOX_SIZE
    h = s / 4
    planks = [_plank(i + 1, -s / 2 + h * (i + 0.5), h) for i in range(4)]
    frame = node("Frame", layer=DEBRIS, components=_debris_body((0.2, s * 0.9, 0.2)), children=[
        # the corner posts and the diagonal brace of a shipping crate, on the face the camera sees
        part("PostL", "Box", M + "WoodDark", pos=(-s / 2 + 0.07, 0, -s / 2 - 0.02), scale=(0.13, s * 1.0, 0.05)),
        part("PostR", "Box", M + "WoodDark", pos=(s / 2 - 0.07, 0, -s / 2 - 0.02), scale=(0.13, s * 1.0, 0.05)),
        part("Brace", "Box", M + "WoodDark", pos=(0, 0, -s / 2 - 0.025), rot=(0, 0, 45), scale=(0.12, s * 1.2, 0.04)),
        part("RailTop", "Box", M + "WoodDark", pos=(0, s / 2 - 0.06, -s / 2 - 0.02), scale=(s, 0.12, 0.05)),
        part("RailBottom", "Box", M + "WoodDark", pos=(0, -s / 2 + 0.06, -s / 2 - 0.02), scale=(s, 0.12, 0.05)),
    ])
    checks = node("CheckPoints", children=[node("Top", pos=(0, s * 0.35, 0)), node("Middle"), node("Bottom", pos=(0, -s * 0.35, 0))])
    return node("Box", tag="Box", layer="Box", components=[
        comp("Rigidbody", {"Mass": 2, "UseGravity": True, "IsKinematic": False, "Constraints": "FreezePositionZ|FreezeRotation"}),
        comp("BoxCollider", {"Size": [s, s, s]}),
        # not a collider in play: its radius is how far a kick looks for an enemy to aim the crate at
        comp("SphereCollider", {"Radius": KICK_REACH, "IsTrigger": True}, enabled=False),
        comp("BoxView", {"rig": ref(".", "Rigidbody"), "changeZ": True, "isTutorial": False, "playSound": True,
                         "checkPoint": [ref("CheckPoints/Top"), ref("CheckPoints/Middle"), ref("CheckPoints/Bottom")]}),
    ], children=planks + [frame, checks])


# ---------------------------------------------------------------- the hanging weight

def weight():
    """Origin at the top of the rope; the block hangs 2 below it (a level sets the length)."""
    w, h, d = BLOCK
    length = 2.0
    rope = node("Rope", pos=(0, -length / 2, 0), components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [0.4, length, 1.0]}),
        comp("RopeWeightView", {"weight": ref("Block", "WeightView")}),
    ], children=[
        part("Line", "Cylinder", M + "Rope", scale=(0.07, length / 2, 0.07)),
    ])
    stub = part("Hook", "Box", M + "IronEdge", scale=(0.3, 0.12, 0.3))
    block = node("Block", layer="Weight", pos=(0, -length - h / 2, 0), components=[
        comp("Rigidbody", {"Mass": 10, "UseGravity": False, "IsKinematic": True, "Constraints": "FreezePositionZ|FreezeRotation"}),
        comp("BoxCollider", {"IsTrigger": True, "Size": [w, h, d]}),
        comp("MeshCollider", {"IsTrigger": True, "Size": [w * 0.96, h, d]}, enabled=False),
        comp("WeightView", {"rig": ref("Block", "Rigidbody"), "collider": ref("Block", "MeshCollider")}),
    ], children=[
        part("Body", "Box", M + "Iron", pos=(0, -0.05, 0), scale=(w, h * 0.8, d)),
        part("Shoulder", "Box", M + "Iron", pos=(0, h * 0.38, 0), scale=(w * 0.7, h * 0.25, d * 0.8)),
        part("Band", "Box", M + "IronEdge", pos=(0, -0.05, -d / 2 - 0.02), scale=(w * 0.9, 0.1, 0.04), shadows=False),
        part("Bottom", "Box", M + "IronEdge", pos=(0, -h / 2 + 0.02, 0), scale=(w * 1.04, 0.06, d * 1.04)),
        part("Ring", "Box", M + "IronEdge", pos=(0, h / 2 + 0.07, 0), scale=(0.3, 0.16, 0.1)),
    ])
    return node("Weight", children=[stub, rope, block])


def _weight_overrides(length):
    w, h, d = BLOCK
    return {
        "Rope": {"position": [0, round(-length / 2, 4), 0],
                 "components": {"BoxCollider": {"Size": [0.4, round(length, 4), 1.0]}}},
        "Rope/Line": {"scale": [0.07, round(length / 2, 4), 0.07]},
        "Block": {"position": [0, round(-length - h / 2, 4), 0]},
    }


# ---------------------------------------------------------------- the log pile

LOG_R = 0.22
LOG_LEN = 1.0


def _log(i, x, y):
    return node(f"Log{i}", layer="Wood", pos=(x, y, 0), components=[
        comp("Rigidbody", {"Mass": 1, "UseGravity": False, "IsKinematic": True, "Constraints": "FreezePositionZ"}),
        # the trigger the hero (or a weight) bursts the pile through, a little fatter than the log
        comp("CapsuleCollider", {"IsTrigger": True, "Radius": LOG_R + 0.06, "Height": LOG_LEN, "Direction": 2}),
        comp("WoodLogView"),
    ], children=[
        # the log itself lands on the room's floors once it flies
        node("Solid", layer=DEBRIS, components=[comp("CapsuleCollider", {"Radius": LOG_R, "Height": LOG_LEN, "Direction": 2})]),
        part("Bark", "Cylinder", M + "Bark", rot=(90, 0, 0), scale=(LOG_R * 2, LOG_LEN / 2, LOG_R * 2)),
        part("End", "Cylinder", M + "LogEnd", pos=(0, 0, -LOG_LEN / 2 - 0.01), rot=(90, 0, 0), scale=(LOG_R * 1.6, 0.02, LOG_R * 1.6), shadows=False),
    ])


def wood_log():
    """A stack of logs seen end-on, in rows of 3, 2, 1 (origin at the bottom middle)."""
    logs = []
    step = LOG_R * 2 + 0.02
    i = 0
    for row, count in enumerate((3, 3, 2, 1)):
        for k in range(count):
            i += 1
            x = (k - (count - 1) / 2) * step
            logs.append(_log(i, x, LOG_R + row * (step * 0.87)))
    return node("WoodLog", components=[comp("WoodLogController")], children=logs)


# ---------------------------------------------------------------- the cracking rock

def _piece(i, y, w, h):
    chunks = []
    for k, (cx, cw) in enumerate(((-w / 4, w / 2), (w / 4, w / 2))):
        chunks.append(node(f"Chunk{k + 1}", layer=DEBRIS, pos=(cx, 0, 0),
                           components=_debris_body((cw * 0.9, h * 0.9, 0.9), mass=1), children=[
            part("Stone", "Box", M + ("Rock" if (i + k) % 2 else "RockLight"), scale=(cw * 0.99, h * 0.98, 1.0)),
        ]))
    cracks = [
        part("Crack1", "Box", M + "Crack", pos=(0.04, 0.05, -0.51), rot=(0, 0, 70 + 25 * (i % 2)), scale=(0.05, h * 0.9, 0.02), shadows=False),
        part("Crack2", "Box", M + "Crack", pos=(-w * 0.22, -h * 0.2, -0.51), rot=(0, 0, -35), scale=(0.04, h * 0.45, 0.02), shadows=False),
    ]
    return node(f"Piece{i}", tag="Rock", layer="Default", pos=(0, y, 0), components=[
        comp("BoxCollider", {"Size": [w, h, 1.5]}),
        comp("CrackingRockView"),
    ], children=chunks + [node("Cracks", children=cracks)])


def cracking_rock(height=3.0, width=1.2, pieces=3):
    """A column of cracked stone (origin at its foot) made of stacked pieces."""
    h = height / pieces
    return node("CrackingRock", components=[comp("CrackingRockController")],
                children=[_piece(i + 1, h * (i + 0.5), width, h) for i in range(pieces)])


def outputs():
    """asset path (without extension) -> template data"""
    return {BOX: box(), WEIGHT: weight(), WOOD_LOG: wood_log(), ROCK: cracking_rock()}


# ---------------------------------------------------------------- placing them in a level

def place_box(name, x, ground_top, resting=True):
    """A crate on a ground whose top is ground_top; resting=False holds it up without gravity until what it lies
    on gives way (a log pile's listOnTop)."""
    ov = None if resting else {".": {"components": {"Rigidbody": {"UseGravity": False, "IsKinematic": True}}}}
    return nested(BOX, name=name, pos=(x, ground_top + BOX_SIZE / 2, GAMEPLAY_Z), overrides=ov)


def place_weight(name, x, hang_from, block_bottom):
    """A weight on a rope from hang_from (a ceiling's underside) with the block's underside at block_bottom."""
    length = hang_from - block_bottom - BLOCK[1]
    return nested(WEIGHT, name=name, pos=(x, hang_from, GAMEPLAY_Z), overrides=_weight_overrides(max(0.3, length)))


def place_wood_log(name, x, ground_top, on_top=()):
    """A log pile standing on a ground; on_top: level paths of bodies lying on it, which fall when it bursts."""
    ov = None
    if on_top:
        ov = {".": {"components": {"WoodLogController": {"listOnTop": [ref(p, "Rigidbody") for p in on_top]}}}}
    return nested(WOOD_LOG, name=name, pos=(x, ground_top, GAMEPLAY_Z), overrides=ov)

PILE_TOP = LOG_R * 2 + 3 * (LOG_R * 2 + 0.02) * 0.87


def place_rock(name, x, ground_top):
    return nested(ROCK, name=name, pos=(x, ground_top, GAMEPLAY_Z))
