"""The enemy's state machines (Anim/Enemy, Anim/EnemySword) and their clips (Anim/Enemy/*).

Same conventions as the hero's clips: local Euler rotations of the joints; a limb hangs along -y at rest, a
negative x swings it forward (the way the model faces), a positive x backward; a positive x on the hips or the
spine leans forward. Every joint is keyed in every clip, so no pose leaks from one state into another.

Clip events: every idle variation, attack and the stand-up end with EndIdle (the only call that clears the
attack flag and schedules the next idle variation); the sword's swing switches the blade on and off with
OnAttack and EndAttack; the shield's about-turn flips the body with OnShiledBack.
"""

from . import enemy as E
from .common import make_pose, r

JOINTS = {
    "Hips": E.HIPS, "Spine": E.SPINE, "Head": E.HEAD,
    "ArmL": E.ARM_L, "ArmR": E.ARM_R, "LegL": E.LEG_L, "LegR": E.LEG_R,
    "KneeL": E.KNEE_L, "KneeR": E.KNEE_R,
}
HIPS_REST = (0.0, E.HIP_Y, 0.0)


def pose(base=None, **joints):
    """A pose: joint -> (x, y, z) rotation, plus 'HipsPos'. Unlisted joints come from base, else rest."""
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


def end_idle(length):
    return (round(length * 0.96, 3), "EndIdle")


# ---------------------------------------------------------------- poses
# Upright, feet apart, fists out from the body: a brute's guard. The sword arm holds the blade forward.
STAND = pose(Hips=(4, 0, 0), Spine=(2, 0, 0), Head=(-4, 0, 0),
             ArmL=(-12, 0, -14), ArmR=(-28, 0, 12), LegL=(-6, 0, -5), LegR=(6, 0, 5), KneeL=(8, 0, 0), KneeR=(6, 0, 0))
BREATH = pose(STAND, HipsY=E.HIP_Y - 0.02, Spine=(5, 0, 0), Head=(-2, 0, 0), ArmL=(-10, 0, -18), ArmR=(-26, 0, 16),
              KneeL=(12, 0, 0), KneeR=(10, 0, 0))


def idle_clips():
    look_l = pose(STAND, Head=(-4, -45, 0), Spine=(2, -12, 0))
    look_r = pose(STAND, Head=(-4, 45, 0), Spine=(2, 12, 0))
    stretch = pose(STAND, Spine=(-12, 0, 0), Head=(14, 0, 0), ArmL=(-170, 0, -20), ArmR=(-170, 0, 20), HipsY=E.HIP_Y + 0.02)
    shrug = pose(STAND, Spine=(-4, 0, 0), ArmL=(-30, 0, -40), ArmR=(-40, 0, 40))
    stomp_up = pose(STAND, LegL=(-70, 0, -5), KneeL=(80, 0, 0), Spine=(-6, 0, 0), ArmL=(-40, 0, -30), ArmR=(-60, 0, 30))
    stomp = pose(STAND, HipsY=E.HIP_Y - 0.06, LegL=(-10, 0, -5), KneeL=(20, 0, 0), KneeR=(24, 0, 0), Spine=(14, 0, 0), Head=(-10, 0, 0),
                 ArmL=(-20, 0, -30), ArmR=(-50, 0, 28))
    return {
        "Idle": clip(1.6, [(0, STAND), (0.8, BREATH), (1.6, STAND)], loop=True),
        "Idle2": clip(2.0, [(0, STAND), (0.4, look_l), (0.9, look_l), (1.3, look_r), (1.7, look_r), (2.0, STAND)], events=[end_idle(2.0)]),
        "Idle3": clip(1.6, [(0, STAND), (0.45, stretch), (0.8, stretch), (1.1, shrug), (1.6, STAND)], events=[end_idle(1.6)]),
        "Idle4": clip(1.4, [(0, STAND), (0.35, stomp_up), (0.5, stomp), (0.8, stomp), (1.4, STAND)], events=[end_idle(1.4)]),
    }


THROW_AT = 0.45   # seconds into the throw clip when the weapon leaves the hand


def attack_clips(sword):
    # attack1: an overhead cut, sword arm raised behind the head, then brought down in front.
    wind = pose(STAND, Hips=(-4, 0, 0), Spine=(-14, 0, 0), Head=(6, 0, 0), ArmR=(-175, 0, 8), ArmL=(-40, 0, -20),
                LegL=(-20, 0, -5), KneeL=(20, 0, 0), LegR=(16, 0, 5))
    cut = pose(STAND, HipsY=E.HIP_Y - 0.08, Hips=(16, 0, 0), Spine=(22, 0, 0), Head=(-18, 0, 0), ArmR=(-40, 0, 6), ArmL=(10, 0, -24),
               LegL=(-40, 0, -5), KneeL=(50, 0, 0), LegR=(20, 0, 5), KneeR=(20, 0, 0))
    follow = pose(cut, ArmR=(-18, 0, 6), Spine=(26, 0, 0))
    a1_events = [end_idle(1.0)]
    if sword:
        a1_events = [(0.26, "OnAttack"), (0.55, "EndAttack"), end_idle(1.0)]
    attack1 = clip(1.0, [(0, STAND), (0.25, wind), (0.34, cut), (0.5, follow), (1.0, STAND)], events=a1_events)
    # attack2: a throw, the arm back and then over the shoulder and forward.
    back = pose(STAND, Spine=(-12, 0, 0), ArmR=(40, 0, 20), ArmL=(-60, 0, -20), LegL=(-24, 0, -5), KneeL=(18, 0, 0))
    over = pose(STAND, Spine=(-6, 0, 0), ArmR=(-160, 0, 10), ArmL=(-20, 0, -20), LegL=(-24, 0, -5), KneeL=(18, 0, 0))
    release = pose(STAND, Spine=(20, 0, 0), Hips=(10, 0, 0), ArmR=(-70, 0, 6), ArmL=(20, 0, -24), LegL=(-36, 0, -5), KneeL=(40, 0, 0))
    attack2 = clip(1.0, [(0, STAND), (0.25, back), (0.4, over), (0.5, release), (1.0, STAND)], events=[end_idle(1.0)])
    # The thrower's throw lets go as the arm comes over the shoulder.
    attack2_throw = clip(1.0, [(0, STAND), (0.25, back), (0.4, over), (0.5, release), (1.0, STAND)],
                         events=[(THROW_AT, "OnThrow"), end_idle(1.0)])
    return {"Attack1": attack1, "Attack2": attack2, "Attack2_Throw": attack2_throw}


def fall_clips():
    flail_a = pose(HipsY=E.HIP_Y, Hips=(-10, 0, 0), Spine=(-8, 0, 0), Head=(16, 0, 0), ArmL=(-150, 0, -50), ArmR=(-130, 0, 50),
                   LegL=(-40, 0, -8), KneeL=(60, 0, 0), LegR=(10, 0, 8), KneeR=(30, 0, 0))
    flail_b = pose(flail_a, ArmL=(-120, 0, -60), ArmR=(-160, 0, 40), LegL=(0, 0, -8), KneeL=(30, 0, 0), LegR=(-40, 0, 8), KneeR=(60, 0, 0))
    land = pose(STAND, HipsY=E.HIP_Y - 0.22, Hips=(24, 0, 0), Spine=(18, 0, 0), Head=(-22, 0, 0), ArmL=(-50, 0, -40), ArmR=(-60, 0, 40),
                LegL=(-60, 0, -6), KneeL=(100, 0, 0), LegR=(-30, 0, 6), KneeR=(70, 0, 0))
    hit = pose(HipsY=E.HIP_Y - 0.04, Hips=(-30, 0, 0), Spine=(-20, 0, 0), Head=(30, 0, 0), ArmL=(-140, 0, -50), ArmR=(-120, 0, 60),
               LegL=(-30, 0, -8), KneeL=(20, 0, 0), LegR=(10, 0, 8), KneeR=(30, 0, 0))
    limp = pose(hit, Hips=(-50, 0, 0), ArmL=(-170, 0, -70), ArmR=(-150, 0, 70))
    return {
        "Fail": clip(0.6, [(0, flail_a), (0.3, flail_b), (0.6, flail_a)], loop=True),
        "StandUp": clip(0.6, [(0, land), (0.25, land), (0.6, STAND)], events=[end_idle(0.6)]),
        "Die": clip(0.5, [(0, STAND), (0.15, hit), (0.5, limp)]),
    }


def shield_clips():
    # The shield enemy holds its left arm out front (behind the glass) and walks.
    guard = pose(STAND, ArmL=(-80, 0, -6), ArmR=(-30, 0, 14))
    step_a = pose(guard, LegL=(-28, 0, -5), KneeL=(20, 0, 0), LegR=(18, 0, 5), KneeR=(30, 0, 0), HipsY=E.HIP_Y - 0.02)
    step_b = pose(guard, LegL=(18, 0, -5), KneeL=(30, 0, 0), LegR=(-28, 0, 5), KneeR=(20, 0, 0), HipsY=E.HIP_Y - 0.02)
    turn = pose(guard, Hips=(0, 90, 0), HipsY=E.HIP_Y - 0.04)
    return {
        "ShieldWalk": clip(0.8, [(0, step_a), (0.4, step_b), (0.8, step_a)], loop=True),
        "ShieldWalkBack": clip(0.8, [(0, step_b), (0.4, step_a), (0.8, step_b)], loop=True),
        "Shield180": clip(0.6, [(0, guard), (0.3, turn), (0.6, guard)], events=[(0.58, "OnShiledBack")]),
    }


def all_clips():
    out = {}
    out.update(idle_clips())
    plain = attack_clips(sword=False)
    out["Attack1"], out["Attack2"] = plain["Attack1"], plain["Attack2"]
    out.update(fall_clips())
    out.update(shield_clips())
    out["Attack1_Sword"] = attack_clips(sword=True)["Attack1"]
    out["Attack2_Throw"] = attack_clips(sword=False)["Attack2_Throw"]
    return out


def controller(sword, throw=False):
    states = [
        ("Idle", "Idle"), ("Idle2", "Idle2"), ("Idle3", "Idle3"), ("Idle4", "Idle4"),
        ("Attack1", "Attack1_Sword" if sword else "Attack1"), ("Attack2", "Attack2_Throw" if throw else "Attack2"),
        ("Fail", "Fail"), ("StandUp", "StandUp"), ("Die", "Die"),
        ("ShieldWalk", "ShieldWalk"), ("ShieldWalkBack", "ShieldWalkBack"), ("Shield180", "Shield180"),
    ]
    out = []
    for name, clip_name in states:
        s = {"name": name, "clip": "Anim/Enemy/" + clip_name, "transitions": []}
        if name == "Idle":
            # idle variations only start from the idle loop; set elsewhere they wait for it
            s["transitions"] = [{"to": f"Idle{k}", "when": f"idle{k}", "duration": 0.2} for k in (2, 3, 4)]
        out.append(s)
    # Everything else from any state. A trigger asked for while its state already plays is taken again
    # (toSelf), so no trigger lingers to fire later from an unrelated pose.
    any_state = [
        {"to": "Die", "when": "die", "duration": 0.05, "canInterrupt": True},
        {"to": "Fail", "when": "fail", "duration": 0.1, "canInterrupt": True},
        {"to": "StandUp", "when": "standup", "duration": 0.08, "canInterrupt": True, "toSelf": True},
        {"to": "Attack1", "when": "attack1", "duration": 0.08, "canInterrupt": True, "toSelf": True},
        {"to": "Attack2", "when": "attack2", "duration": 0.08, "canInterrupt": True, "toSelf": True},
        {"to": "Idle", "when": "idle1", "duration": 0.2, "toSelf": True},
        {"to": "ShieldWalk", "when": "shield_walk", "duration": 0.1, "toSelf": True},
        {"to": "ShieldWalkBack", "when": "shield_walk_back", "duration": 0.1, "toSelf": True},
        {"to": "Shield180", "when": "shield_180", "duration": 0.1, "toSelf": True},
    ]
    params = {t: "trigger" for t in ("attack1", "attack2", "idle1", "idle2", "idle3", "idle4", "fail", "standup", "die",
                                     "shield_walk", "shield_walk_back", "shield_180")}
    return {"parameters": params, "layers": [{"name": "Base", "default": "Idle", "states": out, "anyState": any_state}]}


def outputs():
    out = {}
    for name, c in all_clips().items():
        out[f"Anim/Enemy/{name}.clip.json"] = c
    out[E.CONTROLLER + ".controller.json"] = controller(sword=False)
    out[E.CONTROLLER_SWORD + ".controller.json"] = controller(sword=True)
    from . import enemy_variants as V
    out[V.CONTROLLER_THROW + ".controller.json"] = controller(sword=False, throw=True)
    return out
