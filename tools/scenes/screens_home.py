"""The home screen, the in-game display, the settings, rating and debug popups and the notify banner.

The small pictures these screens use (coin, enemy and defeat icons, the milestone chest and boss, the star)
are drawn here too, by `write_icons`, into assets/Img/Home: flat shapes with a dark outline, supersampled.
"""
import math
import os
import struct
import zlib

from ui_kit import *

ICONS = "Img/Home"
RED = "#E8453C"
PASS = "#FFB424"      # a step of the progress row already played
SELECT = "#4FD8FF"    # the step of the level on show


def picture(name, path, anchor, pos, size, color="#FFFFFF", raycast=False):
    return node(name, [rect(anchor, pos, size), image(color, raycast=raycast, Sprite=asset(path), PreserveAspect=True)])


def badge(name, anchor, pos, text="!", size=64, color=RED, active=True):
    """A round mark on a button's corner (something new, the number of free tries)."""
    return node(name, [rect(anchor, pos, (size, size)), image(color, radius=size, outline=4, outline_color=INK, raycast=False)], [
        node("Text", [rect((0.5, 0.5), (0, 2), (size, size)), label(text, size=size * 0.62, bold=True)]),
    ], active=active)


def header(c, screen_name, top_offset=0):
    """The level title in the middle and the money with its coin on the right (HeaderView)."""
    base = f"{c}/{screen_name}/Header"
    return node("Header", [rect((0, 1), (0, -top_offset), (0, 190), pivot=(0.5, 1), anchor_max=(1, 1)),
                           {"type": "Vortana.UI.HeaderView", "fields": {
                               "lbMoney": ref(f"{base}/Money/Amount", "Label"),
                               "lbLevel": ref(f"{base}/LevelTitle", "Label")}}], [
        node("LevelTitle", [rect((0.5, 0.5), (0, -10), (560, 120)), label("关卡 1", size=76, bold=True, outline=5)]),
        node("Money", [rect((1, 0.5), (-40, -10), (330, 104), pivot=(1, 0.5)), image("#0E1424CC", radius=52, outline=4, outline_color="#00000055", raycast=False)], [
            picture("Coin", f"{ICONS}/Coin", (0, 0.5), (52, 0), (86, 86)),
            node("Amount", [rect((1, 0.5), (-34, 0), (210, 90), pivot=(1, 0.5)),
                            label("0", size=58, bold=True, color="#FFD75E", align="MiddleRight", outline=3)]),
        ]),
    ])


# ---------------------------------------------------------------- home

STEP_W, STEP_GAP = 62, 14


def progress_row(c):
    """Ten steps to the next milestone (a chest, or a boss on the tens) and its picture at the end."""
    steps = []
    x0 = -((10 * STEP_W + 9 * STEP_GAP) / 2) - 60 + STEP_W / 2
    for i in range(10):
        steps.append(node(f"Step{i + 1}", [rect((0.5, 0.5), (x0 + i * (STEP_W + STEP_GAP), 0), (STEP_W, 40)),
                                          image("#FFFFFF", radius=20, outline=4, outline_color=INK, raycast=False)]))
    end_x = x0 + 9 * (STEP_W + STEP_GAP) + STEP_W / 2 + 80
    steps.append(node("Milestone", [rect((0.5, 0.5), (end_x, 4), (130, 130)),
                                    image("#FFFFFF", raycast=False, Sprite=asset(f"{ICONS}/Boss"), PreserveAspect=True)]))
    return node("ProgressRow", [rect((0.5, 1), (0, -590), (960, 150)), image("#0E142499", radius=60, raycast=False)], steps)


def home_screen(c):
    h = f"{c}/homeScreen"
    call_home = lambda m: call(h, "Vortana.UI.HomeScreen", m)
    btn_pvp = button("btnPvp", "对战", (0.5, 0), (0, 300), (300, 170), [call_home("ClickPlayPvp")], font=68)
    btn_pvp["children"] += [
        node("iconNotifyPvp", [rect((1, 1), (-14, -14), (70, 70)), image(RED, radius=70, outline=4, outline_color=INK, raycast=False)], [
            node("Text", [rect((0.5, 0.5), (0, 2), (70, 70)), label("3", size=44, bold=True)])]),
        node("iconAdsPvp", [rect((1, 1), (-20, -14), (96, 60)), image(ACCENT, radius=30, outline=4, outline_color=INK, raycast=False)], [
            node("Text", [rect((0.5, 0.5), (0, 1), (96, 60)), label("AD", size=38, bold=True, color=INK)])], active=False),
        node("Hint", [rect((0.5, 1), (0, 56), (260, 70)), image("#0E1424E6", radius=35, raycast=False)], [
            node("Text", [rect((0.5, 0.5), (0, 0), (250, 64)), label("新玩法!", size=40, bold=True, color=ACCENT)])]),
    ]
    btn_shop = button("btnShop", "商店", (0, 0), (200, 300), (300, 170), [call("GameManager", "UIManager", "ShowShopScreen")], font=68)
    btn_shop["children"].append(badge("notifyShop", (1, 1), (-14, -14), active=False))
    btn_special = button("btnSpecialMode", "圣诞", (1, 0), (-200, 300), (300, 170), [call_home("ClickChangeModeSpecial")], font=68)
    btn_special["children"].append(badge("notifySpecial", (1, 1), (-14, -14), active=False))
    btn_main = button("btnMainMode", "主线", (1, 0), (-200, 300), (300, 170), [call_home("ClickChangeModeMain")], font=68)
    btn_main["active"] = False
    setting = button("btnSetting", "设置", (0, 1), (120, -85), (170, 104), [call("GameManager", "UIManager", "ShowSettingPopup")], font=46)

    screen_node = screen("homeScreen", [
        header(c, "homeScreen"),
        setting,
        text_node("Logo", "VORTANA", (0.5, 1), (0, -420), (1000, 200), size=150, bold=True, color=ACCENT, outline=10),
        progress_row(c),
        button("btnPlay", "开始", (0.5, 0), (0, 580), (640, 220), [call_home("ClickStartGame")], primary=True, font=96),
        btn_shop, btn_pvp, btn_special, btn_main,
    ], active=True)
    steps = [ref(f"{h}/ProgressRow/Step{i + 1}", "Image") for i in range(10)]
    screen_node["components"].append({"type": "Vortana.UI.HomeScreen", "fields": {
        "imgProgress": steps,
        "imgIcon": ref(f"{h}/ProgressRow/Milestone", "Image"),
        "sprIcons": [asset(f"{ICONS}/Chest"), asset(f"{ICONS}/Boss")],
        "colorPass": PASS, "colorSelect": SELECT,
        "notifyShop": ref(f"{h}/btnShop/notifyShop"),
        "notifySpecial": ref(f"{h}/btnSpecialMode/notifySpecial"),
        "input": ref(f"{c}/debugView/Panel/inputLevel", "InputField"),
        "uiNormal": [ref(f"{h}/{n}") for n in ("ProgressRow", "btnShop", "btnPvp", "btnSpecialMode", "btnMainMode")],
        "btnSpecialMode": ref(f"{h}/btnSpecialMode"),
        "btnMainMode": ref(f"{h}/btnMainMode"),
        "btnPvp": ref(f"{h}/btnPvp"),
        "iconNotifyPvp": ref(f"{h}/btnPvp/iconNotifyPvp"),
        "iconAdsPvp": ref(f"{h}/btnPvp/iconAdsPvp"),
        "lbNumbPvp": ref(f"{h}/btnPvp/iconNotifyPvp/Text", "Label"),
        "hintPvp": [ref(f"{h}/btnPvp/Hint")],
        "btnShop": ref(f"{h}/btnShop"),
    }})
    return screen_node


# ---------------------------------------------------------------- in-game display

def gameplay_screen(c):
    g = f"{c}/gamePlayScreen"
    call_game = lambda m: call(g, "Vortana.UI.GamePlayScreen", m)
    top = header(c, "gamePlayScreen")
    top["components"].insert(1, image("#0E142499", raycast=False))
    screen_node = screen("gamePlayScreen", [
        top,
        node("EnemyPanel", [rect((0.5, 1), (0, -262), (900, 96)), image("#0E142480", radius=48, raycast=False)], [
            node("iconEnemy", [rect((0.5, 0.5), (0, 0), (80, 80)),
                               image("#FFFFFF", raycast=False, Sprite=asset(f"{ICONS}/Enemy"), PreserveAspect=True)]),
        ]),
        button("btnReset", "重来", (0, 1), (110, -262), (170, 96), [call_game("ClickReloadLevel")], font=46),
        {**button("btnBack", "返回", (0, 1), (110, -262), (170, 96), [call("GameManager", "UIManager", "LeaveFindPvp")], font=46), "active": False},
        node("animCountTime", [rect((0.5, 0.5), (0, 200), (700, 360))], [
            node("Text", [rect((0.5, 0.5), (0, 0), (700, 360)), label("3", size=260, bold=True, color=ACCENT, outline=12)]),
        ], active=False),
    ])
    screen_node["components"].append({"type": "Vortana.UI.GamePlayScreen", "fields": {
        "iconEnemy": ref(f"{g}/EnemyPanel/iconEnemy", "Image"),
        "sprIconEnemy": asset(f"{ICONS}/Enemy"), "spriIconDefeat": asset(f"{ICONS}/Defeat"),
        "sprXmasEnemy": asset(f"{ICONS}/XmasEnemy"), "sprXmasDefeat": asset(f"{ICONS}/XmasDefeat"),
        "iconSpacing": 96,
        "animCountTime": ref(f"{g}/animCountTime"),
        "lbCountTime": ref(f"{g}/animCountTime/Text", "Label"),
        "btnReset": ref(f"{g}/btnReset"),
        "btnBack": ref(f"{g}/btnBack"),
    }})
    return screen_node


# ---------------------------------------------------------------- popups

def panel(title, size, children):
    return node("Panel", [rect((0.5, 0.5), (0, 0), size), image(PANEL, radius=56, outline=6, outline_color=INK)], [
        text_node("Title", title, (0.5, 1), (0, -100), (size[0] - 80, 120), size=78, bold=True, outline=4),
        *children,
    ])


def switch(name, path, on_change):
    """An on/off switch: an accent track with the knob on the right while on, a grey one with it on the left."""
    return node(name, [rect((1, 0.5), (-70, 0), (210, 104), pivot=(1, 0.5)),
                       image("#00000000", radius=52),
                       {"type": "Toggle", "fields": {"isOn": True,
                                                     "Graphic": ref(f"{path}/On", "Image"), "OffGraphic": ref(f"{path}/Off", "Image"),
                                                     "onValueChanged": [on_change]}}], [
        node("On", [stretch(), image(ACCENT, radius=52, outline=5, outline_color=ACCENT_DARK, raycast=False)], [
            node("Knob", [rect((1, 0.5), (-52, 0), (84, 84)), image("#FFFFFF", radius=42, outline=4, outline_color=ACCENT_DARK, raycast=False)])]),
        node("Off", [stretch(), image("#4A5574", radius=52, outline=5, outline_color=NEUTRAL_DARK, raycast=False)], [
            node("Knob", [rect((0, 0.5), (52, 0), (84, 84)), image("#C9D2E3", radius=42, outline=4, outline_color=NEUTRAL_DARK, raycast=False)])],
             active=False),
    ])


def setting_row(name, caption, y, path, on_change):
    return node(name, [rect((0.5, 1), (0, y), (760, 140)), image("#0E142466", radius=40, raycast=False)], [
        node("Caption", [rect((0, 0.5), (60, 0), (400, 100), pivot=(0, 0.5)), label(caption, size=60, bold=True, align="MiddleLeft")]),
        switch(name.replace("row", "toggle"), f"{path}/{name}/{name.replace('row', 'toggle')}", on_change),
    ])


def setting_popup(c):
    p = f"{c}/settingPopup"
    pp = f"{p}/Panel"
    on = lambda m: call(p, "Vortana.Popup.SettingPopup", m)
    return node("settingPopup", [stretch(), image("#00000099"),
                                 {"type": "Vortana.Popup.SettingPopup", "fields": {
                                     "toggleSound": ref(f"{pp}/rowSound/toggleSound", "Toggle"),
                                     "toggleVibrate": ref(f"{pp}/rowVibrate/toggleVibrate", "Toggle"),
                                     "debugView": ref(f"{c}/debugView", "Vortana.UI.DebugView")}}], [
        panel("设置", (880, 820), [
            setting_row("rowSound", "声音", -250, pp, on("OnClickToggleSound")),
            setting_row("rowVibrate", "振动", -420, pp, on("OnClickToggleVibrate")),
            button("btnCloseSetting", "确定", (0.5, 0), (0, 130), (440, 150), [on("Hide")], primary=True, font=64),
            {**button("btnDebug", "调试", (0, 0), (100, 60), (130, 70), [on("ShowDebug")], font=34)},
        ]),
    ], active=False)


def debug_view(c):
    p = f"{c}/debugView"
    pp = f"{p}/Panel"
    on = lambda m: call(p, "Vortana.UI.DebugView", m)
    field = node("inputLevel", [rect((0, 1), (60, -420), (460, 130), pivot=(0, 0.5)), image("#F2F5FA", radius=30, outline=5, outline_color=INK),
                                {"type": "InputField", "fields": {
                                    "TextComponent": ref(f"{pp}/inputLevel/Text", "Label"),
                                    "Placeholder": ref(f"{pp}/inputLevel/Placeholder", "Label"),
                                    "ContentType": "IntegerNumber", "CharacterLimit": 5,
                                    "onSelect": [on("OnInputSelect")], "onEndEdit": [on("OnInputEnd")]}}], [
        node("Text", [rect((0, 0.5), (30, 0), (400, 110), pivot=(0, 0.5)), label("", size=60, bold=True, color=INK, align="MiddleLeft")]),
        node("Placeholder", [rect((0, 0.5), (30, 0), (400, 110), pivot=(0, 0.5)), label("关卡号", size=54, color="#7A869E", align="MiddleLeft")]),
    ])
    return node("debugView", [stretch(), image("#000000B3"),
                              {"type": "Vortana.UI.DebugView", "fields": {
                                  "toggleNoAds": ref(f"{pp}/rowNoAds/toggleNoAds", "Toggle"),
                                  "input": ref(f"{pp}/inputLevel", "InputField")}}], [
        panel("调试", (880, 860), [
            setting_row("rowNoAds", "免广告", -250, pp, on("OnToggleChange")),
            field,
            button("btnGoLevel", "前往", (1, 1), (-170, -420), (220, 130), [on("ClickGo")], primary=True, font=56),
            button("btnCloseDebug", "关闭", (0.5, 0), (0, 120), (420, 140), [on("Hide")], font=60),
        ]),
    ], active=False)


def rate_popup(c):
    p = f"{c}/ratePopup"
    pp = f"{p}/Panel"
    on = lambda m: call(p, "Vortana.Popup.RatePopup", m)
    stars = []
    for i in range(5):
        stars.append(node(f"btnStar{i + 1}", [rect((0.5, 0.5), ((i - 2) * 150, -20), (140, 140)),
                                              image("#5C6B8C", raycast=True, Sprite=asset(f"{ICONS}/Star"), PreserveAspect=True),
                                              {"type": "Button", "fields": {"onClick": [on(f"ClickRate({i + 1})")]}}]))
    return node("ratePopup", [stretch(), image("#00000099"),
                              {"type": "Vortana.Popup.RatePopup", "fields": {
                                  "stars": [ref(f"{pp}/btnStar{i + 1}", "Image") for i in range(5)],
                                  "btns": [ref(f"{pp}/btnStar{i + 1}", "Button") for i in range(5)],
                                  "colorOn": ACCENT, "colorOff": "#5C6B8C"}}], [
        panel("喜欢这个游戏吗?", (900, 760), [
            text_node("Body", "给我们评个分吧!", (0.5, 1), (0, -220), (800, 90), size=50),
            *stars,
            button("btnCloseRate", "以后再说", (0.5, 0), (0, 110), (440, 140), [on("ClickRate(0)")], font=58),
        ]),
    ], active=False)


def home_popups(c):
    """The settings, debug and rating popups, in drawing order."""
    return [setting_popup(c), debug_view(c), rate_popup(c)]


def notify_view(c):
    """The short notification banner, above every screen and popup."""
    n = f"{c}/notifyView"
    return node("notifyView", [rect((0.5, 1), (0, -420), (900, 140)), image("#0E1424E6", radius=60, outline=4, outline_color=ACCENT_DARK),
                               {"type": "Vortana.UI.NotifyView", "fields": {"text": ref(f"{n}/Text", "Label")}}], [
        text_node("Text", "", (0.5, 0.5), (-50, 0), (760, 120), size=50, bold=True),
        button("btnCloseNotify", "×", (1, 0.5), (-70, 0), (110, 110), [call(n, "Vortana.UI.NotifyView", "Hide")], font=60),
    ], active=False)


# ---------------------------------------------------------------- pictures

def _rgba(h):
    h = h.lstrip("#")
    if len(h) == 6:
        h += "FF"
    return tuple(int(h[i:i + 2], 16) / 255 for i in (0, 2, 4, 6))


def _png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(bytes(max(0, min(255, int(round(v * 255)))) for v in pixels[y * w + x]))
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def _draw(shapes, size=96, ss=3):
    """Shapes in a unit square (x right, y down), painted in order: each is (inside(x, y) -> bool, colour)."""
    out = []
    n = ss * ss
    for py in range(size):
        for px in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    x = (px + (sx + 0.5) / ss) / size
                    y = (py + (sy + 0.5) / ss) / size
                    col = (0, 0, 0, 0)
                    for inside, c in shapes:
                        if inside(x, y):
                            a = c[3]
                            col = tuple(c[i] * a + col[i] * (1 - a) for i in range(3)) + (a + col[3] * (1 - a),)
                    for i in range(3):
                        acc[i] += col[i] * col[3]
                    acc[3] += col[3]
            a = acc[3] / n
            out.append((acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], a) if acc[3] > 0 else (0, 0, 0, 0))
    return out


def disc(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def box(x0, y0, x1, y1, r=0.0):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        qx = max(x0 + r - x, 0, x - (x1 - r))
        qy = max(y0 + r - y, 0, y - (y1 - r))
        return qx * qx + qy * qy <= r * r
    return inside


def segment(ax, ay, bx, by, w):
    def inside(x, y):
        dx, dy = bx - ax, by - ay
        t = max(0, min(1, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        return (x - ax - t * dx) ** 2 + (y - ay - t * dy) ** 2 <= (w / 2) ** 2
    return inside


def polygon(pts):
    def inside(x, y):
        c = False
        j = len(pts) - 1
        for i in range(len(pts)):
            xi, yi = pts[i]
            xj, yj = pts[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                c = not c
            j = i
        return c
    return inside


def star(cx, cy, r_out, r_in):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def face(body, outline=_rgba(INK)):
    """A round enemy head with angry eyes."""
    white = _rgba("#FFFFFF")
    return [(disc(0.5, 0.5, 0.46), outline), (disc(0.5, 0.5, 0.39), _rgba(body)),
            (polygon([(0.22, 0.38), (0.46, 0.46), (0.44, 0.58), (0.24, 0.54)]), white),
            (polygon([(0.78, 0.38), (0.54, 0.46), (0.56, 0.58), (0.76, 0.54)]), white),
            (disc(0.38, 0.52, 0.045), outline), (disc(0.62, 0.52, 0.045), outline),
            (box(0.36, 0.68, 0.64, 0.73, 0.02), outline)]


def defeat(body):
    ink, red = _rgba(INK), _rgba(RED)
    return [(disc(0.5, 0.5, 0.46), ink), (disc(0.5, 0.5, 0.39), _rgba(body)),
            (segment(0.28, 0.28, 0.72, 0.72, 0.17), ink), (segment(0.72, 0.28, 0.28, 0.72, 0.17), ink),
            (segment(0.28, 0.28, 0.72, 0.72, 0.11), red), (segment(0.72, 0.28, 0.28, 0.72, 0.11), red)]


def write_icons(root):
    out = os.path.join(root, "assets", *ICONS.split("/"))
    os.makedirs(out, exist_ok=True)
    ink, gold, gold_dark, light = _rgba(INK), _rgba("#FFC93C"), _rgba("#C98A12"), _rgba("#FFF1B8")
    hat, snow = _rgba("#E8453C"), _rgba("#FFFFFF")
    pictures = {
        "Coin": [(disc(0.5, 0.5, 0.47), ink), (disc(0.5, 0.5, 0.41), gold_dark), (disc(0.5, 0.46, 0.38), gold),
                 (disc(0.5, 0.46, 0.25), gold_dark), (disc(0.5, 0.46, 0.2), gold), (box(0.45, 0.3, 0.55, 0.62, 0.04), light)],
        "Enemy": face("#E8663C"),
        "Defeat": defeat("#6B7385"),
        "XmasEnemy": face("#3FA35B") + [(polygon([(0.18, 0.3), (0.82, 0.3), (0.62, 0.02)]), hat),
                                         (box(0.14, 0.26, 0.86, 0.36, 0.05), snow), (disc(0.62, 0.05, 0.07), snow)],
        "XmasDefeat": defeat("#66806E"),
        "Chest": [(box(0.08, 0.22, 0.92, 0.9, 0.1), ink), (box(0.14, 0.28, 0.86, 0.84, 0.07), _rgba("#B5682E")),
                  (box(0.14, 0.46, 0.86, 0.54, 0), ink), (box(0.14, 0.28, 0.86, 0.46, 0.07), _rgba("#D98A3D")),
                  (box(0.42, 0.4, 0.58, 0.64, 0.04), ink), (box(0.45, 0.43, 0.55, 0.61, 0.03), gold)],
        "Boss": [(polygon([(0.1, 0.06), (0.34, 0.3), (0.2, 0.42)]), ink), (polygon([(0.9, 0.06), (0.66, 0.3), (0.8, 0.42)]), ink),
                 (polygon([(0.14, 0.12), (0.32, 0.31), (0.22, 0.38)]), _rgba("#F2E6D0")),
                 (polygon([(0.86, 0.12), (0.68, 0.31), (0.78, 0.38)]), _rgba("#F2E6D0"))] + face("#A040D8"),
        "Star": [(star(0.5, 0.53, 0.5, 0.23), ink), (star(0.5, 0.53, 0.42, 0.18), _rgba("#FFFFFF"))],
    }
    for name, shapes in pictures.items():
        _png(os.path.join(out, name + ".png"), 96, 96, _draw(shapes))
