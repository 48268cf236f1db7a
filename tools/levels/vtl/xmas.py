"""The Christmas event's pieces: the event hero (Player/HeroXmas, the hero with its score label), the event
sword enemy and throwers (Enemies/XmasSword, Enemies/XmasAxe, Enemies/XmasBomb) in festive dress with score
labels and the pieces they burst into, the event candy (Pickups/CandyXmas) and the "-1" of a lost life
(Effects/FxHitXmas).

A score label is a world-space canvas over the head (WorldCanvas, billboarded): white over the hero, red over
an enemy the hero cannot beat yet and green over one it beats (the game colours them).
"""

import copy

from .common import GAMEPLAY_Z, comp, nested, node, part, ref
from . import enemy as E
from . import enemy_variants as V
from . import hero as H

HERO_XMAS = "Player/HeroXmas"
SWORD = "Enemies/XmasSword"
AXE = "Enemies/XmasAxe"
BOMB = "Enemies/XmasBomb"
CANDY = "Pickups/CandyXmas"
FX_HIT_XMAS = "Effects/FxHitXmas"

M = "Material/Xmas/"
MATERIALS = {
    "Xmas/HatRed": {"color": "#D42330"},
    "Xmas/Fur": {"color": "#F7F4EE"},
    "Xmas/Holly": {"color": "#2E8B3A"},
    "Xmas/Berry": {"color": "#E0202E", "emission": "#400608"},
    "Xmas/GiftRed": {"color": "#D8323C"},
    "Xmas/GiftGreen": {"color": "#2F9A4A"},
    "Xmas/Gold": {"color": "#F2C14E", "emission": "#3C2A08"},
    "Xmas/Ornament": {"color": "#3E7BD8", "emission": "#0A1A38"},
}

HERO_CHILDREN = H.HERO_CHILDREN + 1


def materials():
    return dict(MATERIALS)


# ---------------------------------------------------------------- labels

def score_label(name, height, size=(300, 110), font=92, on_top=True):
    """A billboarded score over a character: the canvas sits on its anchor (pivot at the bottom middle). Scores
    are what an event fight is read by, so they show over the room's blocks too."""
    return node(name, components=[comp("WorldCanvas", {
        "size": list(size), "unitsPerPixel": 0.0075, "offset": [0, height, 0], "pivot": [0.5, 0],
        "billboard": True, "alwaysOnTop": on_top})], children=[
        node("Text", components=[
            comp("UiRect", {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}),
            comp("Label", {"text": "0", "fontSize": font, "bold": True, "outlineWidth": 6, "outlineColor": "#1A1410"}),
        ])])


# ---------------------------------------------------------------- the event hero

def hero_xmas():
    """Player/HeroXmas: the hero with one more fixed child, its score label, before the model."""
    h = H.hero()
    h["name"] = "Hero"
    h["children"].append(score_label("Score", 1.15))
    assert len(h["children"]) == HERO_CHILDREN
    for c in h["components"]:
        if c["type"] == "PlayerController":
            c["type"] = "PlayerXmasController"
            c["fields"].update({"numbObjectInPlayer": HERO_CHILDREN, "lbScore": ref("Score/Text", "Label"), "score": 10, "lives": 3})
    return h


def patch_hero(hero_node, score):
    """Turns a room's nested hero into the event hero with its starting score."""
    hero_node["template"] = HERO_XMAS
    fields = hero_node["overrides"]["."]["components"]["PlayerController"]
    fields["score"] = score


# ---------------------------------------------------------------- festive dress and pieces

def _find(n, name):
    if n.get("name") == name:
        return n
    for c in n.get("children", []):
        hit = _find(c, name)
        if hit:
            return hit
    return None


def _strip_ragdoll(n):
    """The campaign's loose parts go: an event enemy bursts into pieces instead."""
    loose = n.get("layer") == "Ragdoll"
    n["components"] = [c for c in n.get("components", []) if c["type"] != "RagdollView" and not (loose and c["type"] in
                       ("Rigidbody", "BoxCollider", "SphereCollider", "CapsuleCollider"))]
    if not n["components"]:
        del n["components"]
    if loose:
        del n["layer"]
    for c in n.get("children", []):
        _strip_ragdoll(c)


def _santa_hat():
    return node("SantaHat", pos=(0, 0.44, -0.02), rot=(-12, 0, 0), children=[
        part("Brim", "Cylinder", M + "Fur", scale=(0.56, 0.06, 0.54)),
        part("Cone", "Capsule", M + "HatRed", pos=(0, 0.16, -0.03), scale=(0.44, 0.2, 0.42)),
        part("Tip", "Capsule", M + "HatRed", pos=(0, 0.32, -0.14), rot=(-50, 0, 0), scale=(0.2, 0.14, 0.2)),
        part("Pompom", "Sphere", M + "Fur", pos=(0, 0.36, -0.3), scale=0.15),
    ])


def _holly():
    return node("Holly", pos=(0.2, 0.5, 0.22), children=[
        part("LeafA", "Box", M + "Holly", rot=(0, 0, 30), scale=(0.14, 0.06, 0.02)),
        part("LeafB", "Box", M + "Holly", rot=(0, 0, -30), scale=(0.14, 0.06, 0.02)),
        part("Berry", "Sphere", M + "Berry", pos=(0, 0.02, 0.01), scale=0.06),
    ])


def _dress(root):
    """A Santa hat over the bandana, white fur on the belt and cuffs, a sprig of holly on the chest."""
    model = root["children"][0]
    head = _find(model, "Head")
    head["children"] = [c for c in head["children"] if c["name"] not in ("Knot", "TailA", "TailB")]
    head["children"].append(_santa_hat())
    spine = _find(model, "Spine")
    spine["children"].append(_holly())
    spine["children"].append(part("FurBelt", "Box", M + "Fur", pos=(0, 0.05, 0), scale=(0.66, 0.07, 0.46)))


PIECES = [
    # name, look, local position (root axes: y up, z along the facing), size
    ("GiftA", "GiftRed", (0, 1.45, 0.05), (0.42, 0.42, 0.42)),
    ("GiftB", "GiftGreen", (0, 0.95, -0.12), (0.36, 0.36, 0.36)),
    ("GiftC", "Gold", (0, 0.55, 0.14), (0.3, 0.3, 0.3)),
    ("OrnamentA", "Ornament", (0, 1.8, -0.1), (0.26, 0.26, 0.26)),
    ("OrnamentB", "HatRed", (0, 0.3, -0.1), (0.28, 0.28, 0.28)),
    ("Star", "Gold", (0, 1.2, 0.2), (0.22, 0.22, 0.22)),
]


def _pieces():
    kids = []
    for name, look, pos, size in PIECES:
        prim = "Sphere" if name.startswith("Ornament") else "Box"
        kids.append(node(name, pos=pos, layer="Ragdoll", components=[
            comp("Rigidbody", {"Mass": 0.5, "UseGravity": False, "IsKinematic": True, "Constraints": "FreezePositionZ"}),
            comp("BoxCollider", {"Size": list(size)}),
            comp("MeshRenderer", {"Primitive": prim, "materials": [{"asset": M + look}]}),
        ]))
        # a ribbon across each gift
        if name.startswith("Gift"):
            kids[-1]["children"] = [part("Ribbon", "Box", M + "Gold", scale=(size[0] * 1.02, size[1] * 0.2, size[2] * 1.02))]
    # hidden, still and out of the physics until the burst
    return node("Pieces", active=False, children=kids)


def _xmas_enemy(root, controller, name, armed):
    root = copy.deepcopy(root)
    root["name"] = name
    _dress(root)
    model = root["children"][0]
    body = _find(model, "Body")
    _strip_ragdoll(body)
    # the "!" of the campaign goes: the score is what a player reads over an event enemy
    root["children"] = [c for c in root["children"] if c["name"] != "Spotted"]
    pieces = _pieces()
    root["children"].append(pieces)
    root["children"].append(score_label("Score", 2.25))
    for c in root["components"]:
        if c["type"] in ("EnemyController", "ThrowEnemy"):
            c["type"] = controller
            f = c["fields"]
            f.pop("animSpotted", None)
            f["lbScore"] = ref("Score/Text", "Label")
            f["score"] = 5
    fields = {"breakContainer": ref("Pieces"),
              "breaksElement": [ref("Pieces/" + p[0], "Rigidbody") for p in PIECES],
              "body": ref("Model/Body")}
    if armed:
        fields["weapon"] = ref("Model/" + E.SWORD)
        blade = _find(model, "Blade")
        for c in blade["components"]:
            if c["type"] == "EnemyAttack":
                c["type"] = "EnemyAttackXmas"
    model["components"].append(comp("RagdollXmas", fields))
    return root


def sword_template():
    return _xmas_enemy(E.template(armed=True), "EnemyXmasController", "XmasSword", armed=True)


def thrower_template(name, pool, explodes):
    return _xmas_enemy(V._thrower(name, pool, explodes), "ThrowXmasEnemyController", name, armed=False)


# ---------------------------------------------------------------- candy and the lost life

def candy_template():
    """A striped candy with "+N" over it; the event hero collects it through the child tagged "Candy"."""
    TM = "Material/Traps/"
    return node("CandyXmas", components=[comp("CandyView", {"lbScore": ref("Score/Text", "Label"), "score": 5})], children=[
        node("Trigger", tag="Candy", layer="Default", components=[comp("SphereCollider", {"IsTrigger": True, "Radius": 0.5})]),
        part("Ball", "Sphere", TM + "Candy", scale=0.5),
        part("Stripe", "Box", TM + "CandyStripe", pos=(0, 0, -0.2), rot=(0, 0, 40), scale=(0.12, 0.5, 0.12)),
        part("WrapL", "Box", TM + "Candy", pos=(-0.34, 0, 0), rot=(0, 0, 45), scale=(0.22, 0.22, 0.1)),
        part("WrapR", "Box", TM + "Candy", pos=(0.34, 0, 0), rot=(0, 0, 45), scale=(0.22, 0.22, 0.1)),
        score_label("Score", 0.4, size=(240, 90), font=70),
    ])


def fx_hit_xmas():
    """A red "-1" over the hero where a bomb cost a life, with a puff of red sparks; back to its pool after 3 s."""
    # over everything: a hero knocked off a ceiling leaves it behind the ceiling's block otherwise
    label = score_label("Text", 0.0, size=(300, 130), font=120, on_top=True)
    label["children"][0]["components"][1]["fields"].update({"text": "-1", "color": "#FF4A4A"})
    sparks = node("Sparks", components=[comp("ParticleSystem", {
        "Duration": 0.4, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
        "Bursts": [{"Time": 0, "Count": 14}], "Shape": "Sphere", "Radius": 0.1,
        "StartSpeedMin": 1.5, "StartSpeedMax": 3.5, "StartLifetimeMin": 0.3, "StartLifetimeMax": 0.55,
        "StartSizeMin": 0.14, "StartSizeMax": 0.26, "StartColorMin": "#FF3B3B", "StartColorMax": "#FFD0D0",
        "Drag": 3, "EndSize": 0.05, "Sprite": "Star", "Additive": True, "MaxParticles": 20})])
    return node("FxHitXmas", components=[comp("AutoDestroy", {"time": 3.0})], children=[label, sparks])


def outputs():
    """asset path (without extension) -> template data"""
    return {
        HERO_XMAS: hero_xmas(),
        SWORD: sword_template(),
        AXE: thrower_template("XmasAxe", "AXE", False),
        BOMB: thrower_template("XmasBomb", "DYNAMIC", True),
        CANDY: candy_template(),
        FX_HIT_XMAS: fx_hit_xmas(),
    }


# ---------------------------------------------------------------- placing them

def enemy(template, name, x, top, score, facing=-1, auto_attack=False):
    ctl = "EnemyXmasController" if template == SWORD else "ThrowXmasEnemyController"
    fields = {"score": score}
    if auto_attack:
        fields["autoAttack"] = True
    return nested(template, name=name, pos=(x, top, GAMEPLAY_Z), rot=(0, 90, 0),
                  scale=None if facing > 0 else [1, 1, -1],
                  overrides={".": {"components": {ctl: fields}}})


def candy(name, x, y, score):
    return nested(CANDY, name=name, pos=(x, y, GAMEPLAY_Z), overrides={".": {"components": {"CandyView": {"score": score}}}})
