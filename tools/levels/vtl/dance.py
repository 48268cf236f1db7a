"""The shop's dances: Anim/Shop (states Dance_01 .. Dance_05) and their clips (Anim/Shop/Dance_0N).

The shop's preview model (Shop/Player_<skin>) plays one of them, picked at random, each time a skin is chosen.
They are seen from the front, so unlike the hero's profile poses they lean on the z rotations: a positive z
raises the right arm (and the right leg) out to the side, a negative z the left one. Every dance loops, its last
key equal to its first, and keeps the feet on the ground (y = 0) except in its hops.
"""

from . import anim as A

STATES = ["Dance_01", "Dance_02", "Dance_03", "Dance_04", "Dance_05"]
CONTROLLER = "Anim/Shop"


def _pose(base=None, hips_x=0.0, lift=0.0, **joints):
    """A dance pose: the joints as anim.pose takes them, then the hips lowered until the lower sole touches the
    ground, moved sideways by hips_x and raised by lift (a hop)."""
    p = A.pose(base, **joints)
    y = p["HipsPos"][1]
    z = p["HipsPos"][2]
    ground = min(A._sole(p, "L"), A._sole(p, "R"))
    p["HipsPos"] = (hips_x, y - ground + lift, z)
    return p


# A relaxed stance: feet a little apart, arms loose at the sides.
STAND = A.pose(LegL=(0, 0, -5), LegR=(0, 0, 5), ArmL=(0, 0, -12), ArmR=(0, 0, 12))


def _bob(p, depth):
    """The same pose with the knees bent by depth degrees (the hips drop, the feet stay)."""
    return _pose(p, hips_x=p["HipsPos"][0],
                 LegL=(p["LegL"][0] - depth * 0.5, p["LegL"][1], p["LegL"][2]),
                 LegR=(p["LegR"][0] - depth * 0.5, p["LegR"][1], p["LegR"][2]),
                 KneeL=(p["KneeL"][0] + depth, 0, 0), KneeR=(p["KneeR"][0] + depth, 0, 0),
                 Hips=(p["Hips"][0] + depth * 0.2, p["Hips"][1], p["Hips"][2]))


def cheer():
    """Dance_01: two cheering hops, fists low on the way down and arms thrown up in a V at the top."""
    crouch = _bob(_pose(STAND, ArmL=(-20, 0, -24), ArmR=(-20, 0, 24), Head=(8, 0, 0)), 36)
    hop = _pose(STAND, lift=0.14, ArmL=(0, 0, -150), ArmR=(0, 0, 150), Head=(-18, 0, 0), Spine=(-6, 0, 0))
    hop_wide = _pose(STAND, lift=0.12, ArmL=(0, 0, -160), ArmR=(-20, 0, 120), Head=(-14, 0, -10),
                     LegL=(0, 0, -16), LegR=(0, 0, 16))
    return A.clip(1.0, [(0, crouch), (0.25, hop), (0.5, crouch), (0.75, hop_wide), (1.0, crouch)],
                  loop=True, interpolation="smooth")


def sway():
    """Dance_02: a side-to-side sway, the hips swinging out and the arm on the other side waving overhead."""
    left = _bob(_pose(STAND, hips_x=-0.07, Hips=(0, 0, -7), Spine=(0, 0, 10), Head=(0, 0, 8),
                      ArmL=(0, 0, -40), ArmR=(0, 0, 165), LegL=(0, 0, -9), LegR=(0, 0, 2)), 14)
    right = _bob(_pose(STAND, hips_x=0.07, Hips=(0, 0, 7), Spine=(0, 0, -10), Head=(0, 0, -8),
                       ArmL=(0, 0, -165), ArmR=(0, 0, 40), LegL=(0, 0, -2), LegR=(0, 0, 9)), 14)
    mid_l = _pose(STAND, ArmL=(0, 0, -100), ArmR=(0, 0, 110), Head=(-6, 0, 0))
    mid_r = _pose(STAND, ArmL=(0, 0, -110), ArmR=(0, 0, 100), Head=(-6, 0, 0))
    return A.clip(1.6, [(0, left), (0.4, mid_l), (0.8, right), (1.2, mid_r), (1.6, left)],
                  loop=True, interpolation="smooth")


def disco():
    """Dance_03: the disco point, one arm up and out to the sky, then down across the body, with a twist."""
    up = _pose(STAND, Hips=(0, -16, 0), Spine=(0, -6, 6), Head=(-22, -10, 6),
               ArmR=(0, 0, 145), ArmL=(0, 0, 24), LegR=(-18, 0, 8), KneeR=(30, 0, 0), LegL=(0, 0, -6))
    down = _bob(_pose(STAND, Hips=(0, 16, 0), Spine=(0, 8, -6), Head=(16, 12, -4),
                      ArmR=(-30, 0, -28), ArmL=(0, 0, -30), LegL=(-18, 0, -8), KneeL=(30, 0, 0), LegR=(0, 0, 6)), 18)
    return A.clip(1.2, [(0, up), (0.3, down), (0.6, up), (0.9, down), (1.2, up)],
                  loop=True, interpolation="smooth")


def march():
    """Dance_04: a happy march, knees high in turn and a clap in front of the chest on every step."""
    def step(lead):
        o = "R" if lead == "L" else "L"
        s = -1 if lead == "L" else 1
        return _pose(STAND, **{f"Leg{lead}": (-75, 0, s * 6), f"Knee{lead}": (85, 0, 0), f"Leg{o}": (4, 0, -s * 4),
                               "ArmL": (-75, 0, 14), "ArmR": (-75, 0, -14), "Head": (-8, 0, s * 8),
                               "Spine": (-4, 0, -s * 4)})
    open_ = _pose(STAND, ArmL=(-70, 0, -55), ArmR=(-70, 0, 55), Head=(-10, 0, 0))
    return A.clip(1.0, [(0, step("L")), (0.25, open_), (0.5, step("R")), (0.75, open_), (1.0, step("L"))],
                  loop=True, interpolation="smooth")


def spin():
    """Dance_05: a pirouette with the arms out, a hop to land it and a ta-da with both arms up."""
    keys = []
    turn_end = 1.2
    for i in range(9):
        t = turn_end * i / 8
        hop = 0.1 * (1 - abs(i - 4) / 4)
        p = _pose(STAND, lift=hop, Hips=(0, 45 * i, 0), ArmL=(0, 0, -95), ArmR=(0, 0, 95), Head=(-6, 0, 0),
                  LegL=(0, 0, -3), LegR=(0, 0, 3))
        keys.append((t, p))
    tada = _pose(STAND, Hips=(0, 360, 0), ArmL=(0, 0, -145), ArmR=(0, 0, 145), Head=(-20, 0, 0),
                 LegL=(0, 0, -14), LegR=(0, 0, 14))
    keys.append((1.5, tada))
    keys.append((1.85, tada))
    keys.append((2.1, keys[0][1] | {"Hips": (0.0, 360.0, 0.0)}))
    # The last key turns the hips to 360, the same as the first key's 0, so the loop joins without a jump.
    return A.clip(2.1, keys, loop=True)


def clips():
    """Every dance clip by state (and file) name."""
    return {"Dance_01": cheer(), "Dance_02": sway(), "Dance_03": disco(), "Dance_04": march(), "Dance_05": spin()}


def controller():
    """Anim/Shop: one looping state per dance; the shop plays one by name, so no transitions are needed."""
    return {
        "parameters": {},
        "layers": [{
            "name": "Base",
            "default": STATES[0],
            "states": [{"name": s, "clip": f"{CONTROLLER}/{s}", "loop": True} for s in STATES],
        }],
    }
