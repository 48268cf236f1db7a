"""Traps, gates and pickups: Traps/LightningTrap, Traps/Spikes, Traps/Gate, Traps/GateSwitch, Pickups/Cash,
Pickups/Candy, Effects/FxGetMoney, Effects/FxCandy, their materials and the gate's and switch's animation.

Hazards own the saturated colours (yellow-black bands, electric cyan) so a player sees them at a glance against
the grey stone; pickups are warm and bright. Levels place them with the helpers at the bottom (world units on the
gameplay plane).
"""

from .common import GAMEPLAY_Z, comp, nested, node, part, ref, r, asset

M = "Material/Traps/"
MATERIALS = {
    "Traps/Hazard": {"color": "#F2C230"},
    "Traps/HazardDark": {"color": "#23211E"},
    "Traps/Iron": {"color": "#3C424B"},
    "Traps/IronLight": {"color": "#5D6673"},
    "Traps/Steel": {"color": "#D3D8DF", "emission": "#202428"},
    "Traps/Bolt": {"shader": "unlit", "blend": "additive", "color": "#5FEAFF"},
    "Traps/BoltCore": {"shader": "unlit", "color": "#E6FDFF"},
    "Traps/Coil": {"color": "#2C7D8C", "emission": "#0E5566"},
    "Traps/LampOn": {"shader": "unlit", "color": "#FF5A3C"},
    "Traps/LampOff": {"shader": "unlit", "color": "#54E36A"},
    "Traps/Bill": {"color": "#3DBE5C", "emission": "#0F3A1A"},
    "Traps/Coin": {"color": "#FFC93C", "emission": "#6B4A00"},
    "Traps/Candy": {"color": "#E8413C", "emission": "#3A0B09"},
    "Traps/CandyStripe": {"color": "#FFF6EE"},
}

DEPTH = 1.2
GATE_HEIGHT = 2.6      # a gate's passage: from the floor up to the lintel
GATE_RISE = 2.8        # how far the door goes up into the block above when it opens
GATE_THICK = 0.4
BOLT_LENGTH = 3.0      # the template's bolt; a level stretches it
SPIKE_WIDTH = 0.8      # one strip of three teeth
CONTROLLERS = {"gate": "Anim/Traps/Gate", "switch": "Anim/Traps/GateSwitch"}


def materials():
    return dict(MATERIALS)


# ---------------------------------------------------------------- lightning

def _lightning():
    """A bolt between two emitter posts, along local y (rotate the trap to lay it across). The bolt is the
    harmful trigger: a SpikeView that names itself "trap"."""
    half = BOLT_LENGTH / 2
    bolt = node("Bolt", layer="Default", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [0.3, BOLT_LENGTH, 1.0]}),
        comp("SpikeView", {"hitSource": "trap", "sound": ""}),
    ], children=[
        part("Glow", "Box", M + "Bolt", scale=(0.34, BOLT_LENGTH, 0.34), shadows=False),
        part("Core", "Box", M + "BoltCore", scale=(0.08, BOLT_LENGTH, 0.08), shadows=False),
        part("ZigA", "Box", M + "Bolt", pos=(0.06, 0, -0.2), rot=(0, 0, 8), scale=(0.05, BOLT_LENGTH * 0.98, 0.05), shadows=False),
        part("ZigB", "Box", M + "Bolt", pos=(-0.06, 0, -0.2), rot=(0, 0, -8), scale=(0.05, BOLT_LENGTH * 0.98, 0.05), shadows=False),
    ])

    def post(name, y, flip):
        return node(name, pos=(0, y, 0), rot=(0, 0, 180 if flip else 0), children=[
            part("Base", "Box", M + "HazardDark", pos=(0, -0.12, 0), scale=(0.62, 0.24, 0.7)),
            part("Band", "Box", M + "Hazard", pos=(0, -0.12, -0.36), scale=(0.62, 0.1, 0.02)),
            part("Coil", "Cylinder", M + "Coil", pos=(0, 0.08, 0), scale=(0.3, 0.1, 0.3)),
            part("Tip", "Sphere", M + "BoltCore", pos=(0, 0.16, 0), scale=0.16, shadows=False),
        ])
    return node("LightningTrap", components=[
        comp("AudioSource"),
        comp("LightingTrapView", {"lighting": ref("Bolt")}),
    ], children=[bolt, post("PostBottom", -half - 0.2, False), post("PostTop", half + 0.2, True)])


def lightning(name, x, y, length=BOLT_LENGTH, across=False):
    """A lightning trap centred at (x, y): a vertical bolt of this length, or a horizontal one (across=True)."""
    half = length / 2
    ov = {
        "Bolt": {"components": {"BoxCollider": {"Size": r([0.3, length, 1.0])}}},
        "Bolt/Glow": {"scale": r([0.34, length, 0.34])},
        "Bolt/Core": {"scale": r([0.08, length, 0.08])},
        "Bolt/ZigA": {"scale": r([0.05, length * 0.98, 0.05])},
        "Bolt/ZigB": {"scale": r([0.05, length * 0.98, 0.05])},
        "PostBottom": {"position": r([0, -half - 0.2, 0])},
        "PostTop": {"position": r([0, half + 0.2, 0])},
    }
    return nested("Traps/LightningTrap", name=name, pos=(x, y, GAMEPLAY_Z), rot=(0, 0, 90) if across else None, overrides=ov)


# ---------------------------------------------------------------- spikes

def _spikes():
    """A strip of three steel teeth on a yellow-black base, 0.8 wide, standing on its origin."""
    teeth = []
    for i, x in enumerate((-0.27, 0.0, 0.27)):
        teeth.append(part(f"Tooth{i + 1}", "Box", M + "Steel", pos=(x, 0.2, 0), rot=(0, 0, 45), scale=(0.26, 0.26, 0.9)))
    return node("Spikes", layer="Default", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [SPIKE_WIDTH - 0.05, 0.5, 1.0], "Center": [0, 0.25, 0]}),
        comp("SpikeView"),
    ], children=[
        part("Base", "Box", M + "HazardDark", pos=(0, 0.05, 0), scale=(SPIKE_WIDTH, 0.1, 1.0)),
        part("BandA", "Box", M + "Hazard", pos=(-0.2, 0.05, -0.51), scale=(0.2, 0.1, 0.02)),
        part("BandB", "Box", M + "Hazard", pos=(0.2, 0.05, -0.51), scale=(0.2, 0.1, 0.02)),
    ] + teeth)


def spikes(name, x0, x1, top):
    """Strips of spikes standing on a ground whose top is `top`, from x0 to x1 (as many strips as fit)."""
    n = max(1, int(round((x1 - x0) / SPIKE_WIDTH)))
    w = (x1 - x0) / n
    return [nested("Traps/Spikes", name=f"{name}_{i + 1}", pos=(x0 + w * (i + 0.5), top, GAMEPLAY_Z)) for i in range(n)]


# ---------------------------------------------------------------- gate and switch

def _door_face(name, x, env):
    return node(name, tag="Wall", layer="Default", pos=(x, 0, 0), components=[
        comp("BoxCollider", {"Size": [0.02, GATE_HEIGHT, 3.0]}),
        comp("ReferenceENV", {"envType": env, "posCheck": ref(f"Door/{name}/posCheck")}),
    ], children=[node("posCheck", pos=(0.01 if env == "WALL_LEFT" else -0.01, 0, 0))])


def _gate():
    """The gate stands on the floor of its passage. Its root holds the animator, the zone under the door (the
    GateCheck trigger) and nothing that moves; the door rises GATE_RISE into the block above when it opens.
    Each face of the door is a wall the hero can cling to, so a web never passes through a shut gate."""
    bars = [part(f"Bar{i + 1}", "Box", M + "Iron", pos=(x, 0, -0.3), scale=(0.1, GATE_HEIGHT, 0.1))
            for i, x in enumerate((-0.12, 0.0, 0.12))]
    door = node("Door", pos=(0, GATE_HEIGHT / 2, 0), children=[
        _door_face("FaceL", -GATE_THICK / 2, "WALL_RIGHT"),
        _door_face("FaceR", GATE_THICK / 2, "WALL_LEFT"),
        part("Frame", "Box", M + "IronLight", scale=(GATE_THICK, GATE_HEIGHT, 0.5)),
        part("Foot", "Box", M + "Hazard", pos=(0, -GATE_HEIGHT / 2 + 0.12, -0.27), scale=(GATE_THICK + 0.02, 0.24, 0.04)),
        part("FootStripe", "Box", M + "HazardDark", pos=(0, -GATE_HEIGHT / 2 + 0.12, -0.3), rot=(0, 0, 35), scale=(0.08, 0.3, 0.02)),
    ] + bars)
    return node("Gate", components=[
        comp("BoxCollider", {"IsTrigger": True, "Size": [GATE_THICK, GATE_HEIGHT - 0.2, 1.0], "Center": [0, GATE_HEIGHT / 2, 0]}),
        comp("Animator", {"Controller": asset(CONTROLLERS["gate"])}),
        comp("GateCheck"),
    ], children=[door])


def _switch():
    """A lever on a plate: tagged "Switch", the web's target. Its lamp shows red while the gate is shut."""
    return node("GateSwitch", tag="Switch", layer="Default", components=[
        comp("BoxCollider", {"Size": [0.7, 0.7, 1.2]}),
        comp("Animator", {"Controller": asset(CONTROLLERS["switch"])}),
        comp("GateSwitchView"),
    ], children=[
        part("Plate", "Box", M + "HazardDark", scale=(0.7, 0.7, 0.3)),
        part("Band", "Box", M + "Hazard", pos=(0, -0.27, -0.16), scale=(0.7, 0.12, 0.02)),
        node("Lever", pos=(0, -0.05, -0.2), rot=(0, 0, 35), children=[
            part("Stick", "Box", M + "Steel", pos=(0, 0.2, 0), scale=(0.07, 0.4, 0.07)),
            part("Knob", "Sphere", M + "LampOn", pos=(0, 0.42, 0), scale=0.16, shadows=False),
        ]),
        part("LampShut", "Sphere", M + "LampOn", pos=(0.22, 0.22, -0.16), scale=0.12, shadows=False),
        part("LampOpen", "Sphere", M + "LampOff", pos=(-0.22, 0.22, -0.16), scale=0.0, shadows=False),
    ])


def _gate_controller():
    up, down = GATE_HEIGHT / 2 + GATE_RISE, GATE_HEIGHT / 2

    def hold(y):
        return {"length": 0.5, "loop": True, "tracks": [{"path": "Door", "position": r([[0, 0, y, 0], [0.5, 0, y, 0]])}]}
    return {
        "parameters": {"on": "trigger", "off": "trigger"},
        "layers": [{"name": "Base", "default": "Shut", "states": [
            {"name": "Shut", "clip": hold(down), "transitions": [{"to": "Opening", "when": "off"}]},
            {"name": "Opening", "clip": {"length": 0.5, "tracks": [
                {"path": "Door", "interpolation": "smooth", "position": r([[0, 0, down, 0], [0.5, 0, up, 0]])}]},
             "transitions": [{"to": "Closing", "when": "on"}, {"to": "Open", "exitTime": 1}]},
            {"name": "Open", "clip": hold(up), "transitions": [{"to": "Closing", "when": "on"}]},
            # the door slams down; when it is down a hero standing under it is crushed
            {"name": "Closing", "clip": {"length": 0.3, "tracks": [
                {"path": "Door", "position": r([[0, 0, up, 0], [0.3, 0, down, 0]])}],
                "events": [{"time": 0.29, "call": "EndCloseGate"}]},
             "transitions": [{"to": "Opening", "when": "off"}, {"to": "Shut", "exitTime": 1}]},
        ]}],
    }


def _switch_controller():
    def flip(frm, to, shut):
        lit, dark = [0.12, 0.12, 0.12], [0, 0, 0]
        return {"length": 0.25, "tracks": [
            {"path": "Lever", "interpolation": "smooth", "rotation": [[0, 0, 0, frm], [0.25, 0, 0, to]]},
            {"path": "LampShut", "scale": [[0] + (lit if shut else dark)]},
            {"path": "LampOpen", "scale": [[0] + (dark if shut else lit)]},
        ]}
    return {
        "parameters": {"on": "trigger", "off": "trigger"},
        "layers": [{"name": "Base", "default": "On", "states": [
            {"name": "On", "transitions": [{"to": "TurnOff", "when": "off"}]},
            {"name": "TurnOff", "clip": flip(35, -35, False), "transitions": [{"to": "TurnOn", "when": "on"}]},
            {"name": "TurnOn", "clip": flip(-35, 35, True), "transitions": [{"to": "TurnOff", "when": "off"}]},
        ]}],
    }


def gate(name, x, floor_top, switch_at, switch_name=None, group="Gates"):
    """A gate on the floor of its passage at x (its door shuts down onto floor_top) and its switch at
    switch_at = (x, y): two nodes for Room.place under `group`, wired to each other."""
    sw = switch_name or name + "Switch"
    gate_node = nested("Traps/Gate", name=name, pos=(x, floor_top, GAMEPLAY_Z), overrides={
        ".": {"components": {"GateCheck": {"gateSwitch": ref(f"{group}/{sw}", "GateSwitchView")}}}})
    switch_node = nested("Traps/GateSwitch", name=sw, pos=(switch_at[0], switch_at[1], GAMEPLAY_Z), overrides={
        ".": {"components": {"GateSwitchView": {"anims": [ref(f"{group}/{name}", "Animator"), ref(f"{group}/{sw}", "Animator")]}}}})
    return [gate_node, switch_node]


def divider(room, x, top, name="Divider"):
    """A wall at x (0.6 thick) from a gate's lintel up to `top`, the gate's passage under it: split in two so each
    face lands, the lintel's underside a ceiling; the door hides inside it when open."""
    lintel = GATE_HEIGHT
    room.add("celing", name + "Lintel", x - 0.3, x + 0.3, lintel, lintel + 0.4)
    room.add("wall_right", name + "L", x - 0.3, x, lintel + 0.4, top)
    room.add("wall_left", name + "R", x, x + 0.3, lintel + 0.4, top)


def place_gate(room, name, x, switch_at):
    """A gate on the room's floor at x with its switch at switch_at, under the room's "Gates"."""
    for n in gate(name, x, 0.0, switch_at):
        room.place("Gates", n)


# ---------------------------------------------------------------- pickups and their effects

def _cash():
    """A green bill with a gold coin in front: it pops up out of a burst crate and flies to the hero."""
    return node("Cash", layer="TransparentFX", components=[comp("CashView")], children=[
        part("Bill", "Box", M + "Bill", rot=(0, 0, 12), scale=(0.62, 0.34, 0.04)),
        part("BillMark", "Box", M + "CandyStripe", pos=(0, 0, -0.03), rot=(0, 0, 12), scale=(0.16, 0.16, 0.01), shadows=False),
        part("Coin", "Cylinder", M + "Coin", pos=(0.2, -0.12, -0.08), rot=(90, 0, 0), scale=(0.3, 0.03, 0.3)),
    ])


def _candy(score=10):
    """A striped candy with its points over it; the event hero collects it through the child tagged "Candy"."""
    return node("Candy", components=[comp("CandyView", {"lbScore": ref("Score", "Label"), "score": score})], children=[
        node("Trigger", tag="Candy", layer="Default", components=[comp("SphereCollider", {"IsTrigger": True, "Radius": 0.45})]),
        part("Ball", "Sphere", M + "Candy", scale=0.5),
        part("Stripe", "Box", M + "CandyStripe", pos=(0, 0, -0.2), rot=(0, 0, 40), scale=(0.12, 0.5, 0.12)),
        part("WrapL", "Box", M + "Candy", pos=(-0.34, 0, 0), rot=(0, 0, 45), scale=(0.22, 0.22, 0.1)),
        part("WrapR", "Box", M + "Candy", pos=(0.34, 0, 0), rot=(0, 0, 45), scale=(0.22, 0.22, 0.1)),
        node("Score", pos=(0, 0.6, 0), components=[comp("Label", {"Text": "", "FontSize": 40, "Bold": True})]),
    ])


def _burst(name, colors, count, life):
    return node(name, components=[comp("ParticleSystem", {
        "Duration": 0.5, "Loop": False, "PlayOnAwake": False, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": count}], "Shape": "Sphere", "Radius": 0.1,
        "StartSpeedMin": 1.5, "StartSpeedMax": 4.0, "StartLifetimeMin": life * 0.6, "StartLifetimeMax": life,
        "StartSizeMin": 0.12, "StartSizeMax": 0.26, "StartColorMin": colors[0], "StartColorMax": colors[1],
        "EndSize": 0.05, "Drag": 3, "GravityModifier": 0.6, "Sprite": "SoftCircle", "MaxParticles": count * 2})])


def _fx_get_money():
    """Gold sparks where a cash reaches the hero; it gives itself back to its pool."""
    return node("FxGetMoney", components=[comp("AutoDestroy", {"time": 1.0})], children=[
        _burst("Sparks", ("#FFD34D", "#FFF2B0"), 18, 0.6)])


def _fx_candy():
    """Red and white sparks where a candy is collected; it gives itself back to its pool."""
    fx = _burst("Sparks", ("#FF5A4F", "#FFFFFF"), 16, 0.55)
    fx["components"][0]["fields"]["PlayOnAwake"] = True
    return node("FxCandy", components=[comp("AutoDestroy", {"time": 1.0})], children=[fx])


def cash(name, x, y):
    return nested("Pickups/Cash", name=name, pos=(x, y, GAMEPLAY_Z))


def candy(name, x, y, score=10):
    return nested("Pickups/Candy", name=name, pos=(x, y, GAMEPLAY_Z), overrides={
        ".": {"components": {"CandyView": {"score": score}}}})


def outputs():
    """asset path (with extension, relative to assets/) -> JSON data"""
    out = {}
    for path, t in (("Traps/LightningTrap", _lightning()), ("Traps/Spikes", _spikes()), ("Traps/Gate", _gate()),
                    ("Traps/GateSwitch", _switch()), ("Pickups/Cash", _cash()), ("Pickups/Candy", _candy()),
                    ("Effects/FxGetMoney", _fx_get_money()), ("Effects/FxCandy", _fx_candy())):
        out[path + ".prefab.json"] = t
    out[CONTROLLERS["gate"] + ".controller.json"] = _gate_controller()
    out[CONTROLLERS["switch"] + ".controller.json"] = _switch_controller()
    return out
