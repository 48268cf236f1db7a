"""The tutorial rooms' demonstration: a copy of the room far off to the side where a scripted hero performs
the room's move over and over, filmed by its own camera into the inset screen at the top left of the
interface, with the instructions, the marks that invite the first tap and the hand pointing at the inset.

A room gets it with one line:  room.place("Tutorial", tutorial.demonstration(room, "Tutorial1", aim=(1, 0), ...))
after its surfaces and enemies, since the stage is built from them.
"""

import copy

from .common import comp, nested, node, ref, GAMEPLAY_Z
from . import enemy as E
from . import hero as H
from . import materials as M
from . import surfaces as S

GROUP = "Tutorial"
ROOT = "TutorialController"
BASE = f"{GROUP}/{ROOT}"          # path of the controller's node from the level's root
STAGE_X = 60.0                    # the stage is this far to the right of the room: no camera or ray of the room reaches it

# The inset on the 1080 x 1920 reference canvas, from the top left. Before the first tap it sits lower, next to
# the instructions; the tap moves it up under the restart button, out of the way of play.
INSET_X = 36
INSET_W, INSET_H = 396, 440
INSET_Y_WAIT = -560
INSET_Y_PLAY = -360
TEXTURE = (360, 400)              # the render target, same shape as the inset

ACCENT = "#FFB424"
INK = "#0E1424"
TEXT = "#FFFFFF"
SKIN = "#FFD7AE"

# Layer bits the inset camera must skip: the interface's own.
UI_BIT = 5


# ---------------------------------------------------------------- interface pieces

def _rect(anchor=(0, 1), pos=(0, 0), size=(100, 100), pivot=(0, 1), anchor_max=None):
    return comp("UiRect", {"anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
                           "anchoredPosition": list(pos), "sizeDelta": list(size)})


def _image(color, radius=0, outline=0, outline_color=INK, **extra):
    f = {"Color": color, "CornerRadius": radius, "OutlineWidth": outline, "OutlineColor": outline_color, "RaycastTarget": False}
    f.update(extra)
    return comp("Image", f)


def _label(text, size, color=TEXT, bold=True, outline=4, align="MiddleCenter"):
    return comp("Label", {"text": text, "FontSize": size, "Color": color, "Bold": bold, "Alignment": align,
                          "OutlineWidth": outline, "OutlineColor": INK, "RaycastTarget": False,
                          "Wrap": False, "ShrinkToFit": True, "MinFontSize": 24})


def _text(name, text, pos, size, font, anchor=(0, 1), pivot=(0, 1), color=TEXT, outline=4, align="MiddleCenter"):
    return node(name, components=[_rect(anchor, pos, size, pivot), _label(text, font, color=color, outline=outline, align=align)])


def _inset():
    """The framed picture of the demonstration, with its tag."""
    return node("miniScreen", components=[_rect((0, 1), (INSET_X, INSET_Y_WAIT), (INSET_W, INSET_H)),
                                          _image(INK, radius=28, outline=8, outline_color=ACCENT, ShadowColor="#00000080")],
                children=[
                    node("Picture", components=[_rect((0, 0), (0, 0), (-16, -16), (0.5, 0.5), anchor_max=(1, 1)),
                                                _image("#FFFFFF", radius=22)]),
                    node("Tag", components=[_rect((0.5, 1), (0, 22), (150, 56), (0.5, 0.5)), _image(ACCENT, radius=28, outline=4)],
                         children=[_text("Caption", "DEMO", (0, 0), (130, 50), 34, anchor=(0.5, 0.5), pivot=(0.5, 0.5),
                                         color=INK, outline=0)]),
                ])


def _hand():
    """A pointing hand beside the inset, its finger toward it: copy that move."""
    x = INSET_X + INSET_W + 16
    y = INSET_Y_PLAY - INSET_H / 2 + 60
    return node("hand", components=[_rect((0, 1), (x, y), (200, 120), (0, 0.5))], active=False, children=[
        node("Finger", components=[_rect((0, 0.5), (0, 12), (120, 40), (0, 0.5)), _image(SKIN, radius=20, outline=5)]),
        node("Palm", components=[_rect((0, 0.5), (70, -4), (96, 96), (0, 0.5)), _image(SKIN, radius=34, outline=5)]),
        node("Cuff", components=[_rect((0, 0.5), (158, -4), (40, 104), (0, 0.5)), _image(ACCENT, radius=10, outline=5)]),
    ])


def _canvas(lines):
    """Above the game's screens (so the dimmed room leaves the inset bright); the controller hides the inset
    whenever another screen than the game's is up."""
    tx = INSET_X + INSET_W + 28
    view = node("view", components=[_rect((0, 1), (tx, INSET_Y_WAIT - 40), (1080 - tx - 36, 300)),
                                    _image("#0E1424CC", radius=32, outline=4, outline_color=ACCENT),
                                    comp("TutorialView")], active=False, children=[
        _text("Title", "看一看 · watch", (24, -24), (1080 - tx - 84, 80), 64, color=ACCENT),
        _text("Line1", lines[0], (24, -118), (1080 - tx - 84, 64), 46),
        _text("Line2", lines[1], (24, -196), (1080 - tx - 84, 56), 38, color="#C9D3EA", outline=3),
    ])
    arrow = node("markArrow", components=[_rect((0, 1), (INSET_X + INSET_W + 4, INSET_Y_WAIT - INSET_H / 2 - 10), (60, 60), (0, 0.5))],
                 children=[node("Head", components=[_rect((0.5, 0.5), (0, 0), (44, 44), (0.5, 0.5)),
                                                    _image(ACCENT, radius=6, outline=4)])])
    arrow["children"][0]["rotation"] = [0, 0, 45]
    tap = node("markTap", components=[_rect((0.5, 0), (0, 430), (760, 300), (0.5, 0.5))], children=[
        node("Ring", components=[_rect((0.5, 1), (0, 0), (170, 170), (0.5, 1)), _image("#00000000", radius=85, outline=12, outline_color=TEXT)],
             children=[node("Dot", components=[_rect((0.5, 0.5), (0, 0), (70, 70), (0.5, 0.5)), _image(ACCENT, radius=35, outline=4)])]),
        _text("Caption", "点击开始 · tap to start", (0, -190), (760, 90), 56, anchor=(0.5, 1), pivot=(0.5, 1)),
    ])
    up = node("UpAnchor", components=[_rect((0, 1), (INSET_X, INSET_Y_PLAY), (INSET_W, INSET_H))])
    return node("Canvas", components=[comp("Canvas", {"SortingOrder": 11}), _rect((0, 0), (0, 0), (0, 0), (0.5, 0.5), anchor_max=(1, 1))],
                children=[_inset(), up, view, arrow, tap, _hand()])


# ---------------------------------------------------------------- the stage

def _prefix_refs(obj, parent):
    """The room's end pieces name their own children from the level's root ("Room/..."): here they live under
    the stage."""
    if isinstance(obj, dict):
        out = {}
        for k, v in obj.items():
            if k == "ref" and isinstance(v, str) and v.startswith("Room/"):
                out[k] = f"{parent}/{v}"
            else:
                out[k] = _prefix_refs(v, parent)
        return out
    if isinstance(obj, list):
        return [_prefix_refs(v, parent) for v in obj]
    return obj


def _stage(room, frame):
    """The room's surfaces again, its background card and the inset camera framing the move."""
    from .levels import _edges, _lit_walls
    surfaces = [S.instance(kind, name, x0, x1, y0, y1, edge) for kind, name, x0, x1, y0, y1, edge in _lit_walls(room)]
    surfaces += [_prefix_refs(copy.deepcopy(p), f"{BASE}/Stage") for p in _edges(room)]
    cx, cy, height = frame
    import math
    distance = height / 2 / math.tan(math.radians(20))
    cam = node("InsetCamera", pos=(cx, cy, GAMEPLAY_Z - distance), components=[comp("Camera", {
        "FieldOfView": 40, "ClearFlags": "SolidColor", "BackgroundColor": "#1B2440", "Depth": -2,
        "CullingMask": -1 & ~(1 << UI_BIT), "FarClipPlane": 80})])
    bg = node("bg", pos=(cx, cy, 16), scale=(30, 30, 1), components=[
        comp("MeshRenderer", {"Primitive": "Quad", "materials": [{"asset": "Material/" + M.background_material(room.bg)}],
                              "CastShadows": False, "ReceiveShadows": False})])
    return node("Stage", pos=(STAGE_X, 0, 0), children=[node("Room", children=surfaces), bg, cam])


def _set_up(room, script, aim):
    """The demonstration set-up that every round copies: the scripted hero where the room's hero stands and
    the room's enemies, which wait for nothing (a tutorial enemy starts by itself and keeps out of the count)."""
    hero = H.hero_instance(room.hero_x, room.hero_ground, f"{BASE}/Stage/Room/{room.hero_on}", name="DemoHero",
                           overrides={".": {"components": {"PlayerController": {
                               "isBot": True, "lastTarget": ref(f"{BASE}/Stage/Room/{room.hero_on}")}}}})
    enemies = [nested(E.ENEMY_SWORD if armed else E.ENEMY, name="Demo" + n, pos=(x, top, GAMEPLAY_Z), rot=(0, 90, 0),
                      scale=None if facing > 0 else (1, 1, -1),
                      overrides={".": {"components": {"EnemyController": {"isTutorial": True}}}})
               for n, x, top, armed, facing in room.enemies]
    return node("Demo", pos=(STAGE_X, 0, 0), active=False,
                components=[comp(script, {"controller": ref(f"{BASE}/Demo/DemoHero", "PlayerController"), "aim": list(aim)})],
                children=[hero] + enemies)


def demonstration(room, script, aim, frame, lines):
    """The whole demonstration of a room.

    script: "Tutorial1" (press 1 s, release) or "Tutorial3" (press with the scripted up-and-right sweep, 0.6 s)
    aim: the scripted hero's aim, a screen vector with y up (Tutorial3 sweeps from straight up by itself)
    frame: (x, y, height) of what the inset shows, in the room's own units
    lines: the instruction, in Chinese and in English
    """
    return node(ROOT, components=[comp("TutorialController", {
        "view": ref(f"{BASE}/Canvas/view"),
        "resetObj": ref(f"{BASE}/Demo"),
        "upAnchor": ref(f"{BASE}/Canvas/UpAnchor"),
        "miniScreen": ref(f"{BASE}/Canvas/miniScreen"),
        "mark": [ref(f"{BASE}/Canvas/markArrow"), ref(f"{BASE}/Canvas/markTap")],
        "tutElement": ref(f"{BASE}/Demo", script),
        "hand": ref(f"{BASE}/Canvas/hand"),
        "miniCamera": ref(f"{BASE}/Stage/InsetCamera", "Camera"),
        "miniImage": ref(f"{BASE}/Canvas/miniScreen/Picture", "Image"),
        "textureWidth": TEXTURE[0], "textureHeight": TEXTURE[1],
    })], children=[_stage(room, frame), _set_up(room, script, aim), _canvas(lines)])
