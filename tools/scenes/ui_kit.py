"""The building blocks of the game's screens: rectangles, images, labels, buttons and panels as template nodes.

The layout follows the portrait reference canvas of 1080 x 1920 (y up, anchors from the bottom-left).
"""

ACCENT = "#FFB424"      # the one colour of the primary action
ACCENT_DARK = "#7A4A00"
NEUTRAL = "#34466E"
NEUTRAL_DARK = "#141C33"
PANEL = "#1B2440E6"
TEXT = "#FFFFFF"
INK = "#0E1424"


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5), anchor_max=None):
    return {"type": "UiRect", "fields": {
        "anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor), "pivot": list(pivot),
        "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def stretch():
    return rect(anchor=(0, 0), anchor_max=(1, 1), size=(0, 0))


def image(color, radius=0, outline=0, outline_color=INK, raycast=True, **extra):
    f = {"Color": color, "CornerRadius": radius, "OutlineWidth": outline, "OutlineColor": outline_color, "RaycastTarget": raycast}
    f.update(extra)
    return {"type": "Image", "fields": f}


def label(text, size=56, color=TEXT, bold=False, align="MiddleCenter", outline=0, outline_color=INK, **extra):
    f = {"text": text, "FontSize": size, "Color": color, "Bold": bold,
         "Alignment": align, "OutlineWidth": outline, "OutlineColor": outline_color, "RaycastTarget": False}
    f.update(extra)
    return {"type": "Label", "fields": f}


def node(name, components, children=None, active=True):
    n = {"name": name, "components": components}
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def text_node(name, text, anchor, pos, box, **kw):
    return node(name, [rect(anchor, pos, box), label(text, **kw)])


def button(name, caption, anchor, pos, size, bindings, primary=False, font=64):
    fill, edge = (ACCENT, ACCENT_DARK) if primary else (NEUTRAL, NEUTRAL_DARK)
    return node(name, [
        rect(anchor, pos, size),
        image(fill, radius=min(size) * 0.3, outline=6, outline_color=edge, ShadowColor="#00000066"),
        {"type": "Button", "fields": {"onClick": bindings}},
    ], [text_node("Caption", caption, (0.5, 0.5), (0, 0), (size[0] - 40, size[1] - 20),
                  size=font, bold=True, color=INK if primary else TEXT)])


def call(target, component, method):
    return {"Target": {"ref": target}, "Component": component, "Method": method}


def hide(target):
    return {"Target": {"ref": target}, "Component": "Node", "Method": "SetActive(false)"}


def popup(name, title, body, canvas, on_close=()):
    path = f"{canvas}/{name}"
    return node(name, [stretch(), image("#00000099")], [
        node("Panel", [rect((0.5, 0.5), (0, 0), (880, 760)), image(PANEL, radius=48, outline=6, outline_color=INK)], [
            text_node("Title", title, (0.5, 1), (0, -110), (800, 120), size=80, bold=True, outline=4),
            text_node("Body", body, (0.5, 0.5), (0, 20), (780, 300), size=48),
            button("btnClose", "OK", (0.5, 0), (0, 130), (420, 150), [hide(path), *on_close], primary=True),
        ]),
    ], active=False)


def screen(name, children, active=False, background=None, covers=False):
    """A full-screen panel. One that covers takes every press on it, so nothing under it can be clicked."""
    comps = [stretch()]
    if background:
        comps.append(image(background, raycast=covers))
    return node(name, comps, children, active=active)


def back_button(bindings, name="btnBack", caption="返回"):
    """The way back of a screen, top left; Esc presses it too."""
    return button(name, caption, (0, 1), (160, -110), (240, 120), bindings)

def save_notice(canvas):
    """One line at the foot of the screen, under the buttons, shown by SaveNotice when progress cannot be saved."""
    return node("SaveNotice", [stretch(), {"type": "SaveNotice", "fields": {
        "panel": {"ref": f"{canvas}/SaveNotice/Panel"}, "text": {"ref": f"{canvas}/SaveNotice/Panel/Text", "component": "Label"}}}], [
        node("Panel", [rect((0.5, 0), (0, 110), (1000, 90)), image("#0E1424E6", radius=45, raycast=False)], [
            text_node("Text", "", (0.5, 0.5), (0, 0), (960, 80), size=44, color="#FFD75E")], active=False),
    ])


def ref(path, component=None):
    """A reference to a node of the scene by its path, or to one of its components."""
    r = {"ref": path}
    if component:
        r["component"] = component
    return r


def asset(path):
    return {"asset": path}
