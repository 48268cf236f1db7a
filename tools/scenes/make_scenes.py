#!/usr/bin/env python3
"""Writes the game's two scenes and their interface: assets/Scenes/Boot.scene.json and GamePlay.scene.json.

Run from anywhere:  python3 tools/scenes/make_scenes.py (any Python 3)
The screens are plain panels of interface controls named after the screen manager's fields; the layout
follows the portrait reference canvas of 1080 x 1920 (y up, anchors from the bottom-left).
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Scenes")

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


def boot_scene():
    canvas = node("BootCanvas", [{"type": "Canvas", "fields": {"SortingOrder": 0}}, stretch()], [
        node("Background", [stretch(), image("#17213D", raycast=False)]),
        text_node("Title", "VORTANA", (0.5, 0.5), (0, 320), (1000, 220), size=170, bold=True, color=ACCENT, outline=10),
        text_node("Tagline", "按下 · 瞄准 · 松开", (0.5, 0.5), (0, 150), (1000, 90), size=56, color="#C9D6F2"),
        node("BarFrame", [rect((0.5, 0), (0, 420), (780, 84)), image(NEUTRAL_DARK, radius=42, outline=6, outline_color="#0A0F1E")], [
            # The bar grows from the left: its width goes 0 .. 729 in a thousand steps.
            node("Loading", [rect((0, 0.5), (25, 0), (0, 54), pivot=(0, 0.5)), image(ACCENT, radius=27, raycast=False)]),
        ]),
        text_node("LoadingText", "加载中… Loading", (0.5, 0), (0, 310), (900, 80), size=44, color="#C9D6F2"),
        save_notice("BootCanvas"),
    ])
    return {"name": "Boot", "children": [
        node("Main Camera", [{"type": "Camera", "fields": {"ClearFlags": "SolidColor", "BackgroundColor": "#17213D"}}]),
        node("Services", [{"type": "TollgroveSDK.FirebaseManager"}]),
        canvas,
        node("LoadingScreen", [{"type": "LoadingScreen", "fields": {"loading": {"ref": "BootCanvas/BarFrame/Loading", "component": "UiRect"}}}]),
    ]}


# ---------------------------------------------------------------- cameras and the streak banners
#
# CameraRig is the node the level map raises and lowers with the hero (the main camera's parent) and the win
# zoom slides onto the hero (CameraController). The shake moves "Main Camera" under it, never the rig, so the
# follow is not undone; the other cameras hang under the main camera and shake with it.

RIG_CAMERA = "CameraRig/Main Camera"
SKY_TOP, SKY_BOTTOM = "#3D5C8C", "#A9B8CF"
LAYER_BITS = {"TransparentFX": 1, "UI": 5}
ALL_LAYERS = -1


def mask(*layers):
    m = 0
    for l in layers:
        m |= 1 << LAYER_BITS[l]
    return m


def all_but(*layers):
    m = ALL_LAYERS
    for l in layers:
        m &= ~(1 << LAYER_BITS[l])
    return m   # Python ints are signed: the JSON keeps the 32-bit mask as a negative number, as the engine reads it


# The close-up: a picture at the top right, under the in-game top bar (fractions of the play area, from the top left).
CLOSE_UP_RECT = (0.60, 0.105, 0.36, 0.20)

# The banners sit in front of the interface camera where their labels are: 720 reference pixels from the top
# of the 1920-pixel play area (clear of the close-up), at 10 units, with a 40° field of view
# (10 × tan 20° × (1 − 2 × 720/1920) ≈ 0.91).
BANNER_LABEL_Y = -720
BANNER_AT = [0, 0.91, 10]

# One banner per streak step, from the second kill: (file, label, colour, accent) growing in size and heat.
BANNERS = [
    ("FxCombo2", "DOUBLE KILL", "#FFF1C2", "#FFD75E"),
    ("FxCombo3", "TRIPLE KILL", "#FFE07A", "#FFB424"),
    ("FxCombo4", "ULTRA KILL", "#FFC247", "#FF8A2A"),
    ("FxCombo5", "RAMPAGE", "#FF9D3A", "#FF5A3C"),
    ("FxCombo6", "UNSTOPPABLE", "#FF7050", "#FF3D6E"),
    ("FxCombo7", "WICKED SICK", "#FF5C8A", "#E040FB"),
    ("FxCombo8", "MONSTER KILL", "#E27BFF", "#9B5CFF"),
    ("FxCombo9", "GODLIKE", "#FFF6D0", "#FFC83D"),
]


def cam(name, depth, clear, culling, active=True, fov=40, extra=None):
    f = {"FieldOfView": fov, "ClearFlags": clear, "Depth": depth, "CullingMask": culling, "FarClipPlane": 200}
    if clear == "Gradient":
        f.update({"BackgroundTop": SKY_TOP, "BackgroundBottom": SKY_BOTTOM})
    comps = [{"type": "Camera", "fields": f}] + (extra or [])
    return node(name, comps, active=active)


def camera_rig():
    main = RIG_CAMERA.split("/")[1]
    combo = node("ComboFx", [{"type": "Vortana.Controller.FxComboView", "fields": {
        "particles": [{"ref": f"{RIG_CAMERA}/UI Camera/ComboFx/Banner{i}"} for i in range(len(BANNERS))]}}],
        [{"template": f"Effects/{b[0]}", "name": f"Banner{i}", "active": False, "components": [
            {"type": "Vortana.Controller.ComboBanner", "fields": {"label": {"ref": f"ComboCanvas/Banner{i}"}}}]}
         for i, b in enumerate(BANNERS)])
    combo["position"] = BANNER_AT
    combo["layer"] = "UI"
    ui_cam = cam("UI Camera", 2, "DepthOnly", mask("UI"))
    ui_cam["children"] = [combo]
    close = cam("Close-up Camera", 3, "Gradient", all_but("UI"), active=False, fov=30, extra=[
        {"type": "Vortana.Controller.CloseUpCamera", "fields": {"offset": [0, 1, -7], "viewport": list(CLOSE_UP_RECT), "frame": {"ref": "ComboCanvas/CloseUpFrame"}}}])
    cameras = [f"{RIG_CAMERA}", f"{RIG_CAMERA}/Fx Camera", f"{RIG_CAMERA}/UI Camera", f"{RIG_CAMERA}/Close-up Camera"]
    return node("CameraRig", [{"type": "Vortana.Controller.CameraController", "fields": {
        "listCamera": [{"ref": c} for c in cameras], "mainCamera": {"ref": RIG_CAMERA}}}], [
        {"name": main, "tag": "MainCamera", "position": [0, 0, -28.9],
         "components": [{"type": "Camera", "fields": {"FieldOfView": 40, "ClearFlags": "Gradient", "CullingMask": all_but("TransparentFX", "UI"),
                                                       "BackgroundTop": SKY_TOP, "BackgroundBottom": SKY_BOTTOM, "FarClipPlane": 200}}],
         "children": [
             # effects that must read over the room (on the TransparentFX layer) draw after it, without depth
             cam("Fx Camera", 1, "DepthOnly", mask("TransparentFX")),
             ui_cam,
             close,
         ]},
    ])


def combo_canvas():
    """The banners' words, under the game's screens (a result screen dims them); each shows with its banner."""
    labels = []
    for i, (_, text, colour, accent) in enumerate(BANNERS):
        size = 100 + 7 * i
        labels.append(node(f"Banner{i}", [rect((0.5, 1), (0, BANNER_LABEL_Y), (1000, 200)),
                                          label(text, size=size, color=colour, bold=True, outline=8 + i,
                                                Wrap=False, ShrinkToFit=True, MinFontSize=60)],
                           [text_node("Streak", f"×{i + 2}" if i < len(BANNERS) - 1 else "×9+", (0.5, 0), (0, -30), (400, 80),
                                      size=52 + 2 * i, color=accent, bold=True, outline=5)],
                           active=False))
    x, y, w, h = CLOSE_UP_RECT
    frame = node("CloseUpFrame", [rect((0, 1), (x * 1080, -y * 1920), (w * 1080, h * 1920), pivot=(0, 1)),
                                  image("#00000000", radius=0, outline=8, outline_color=ACCENT, raycast=False)], active=False)
    return node("ComboCanvas", [{"type": "Canvas", "fields": {"SortingOrder": 5}}, stretch()], labels + [frame])


def fx_combo(step):
    """Streak banner `step` (0 for the second kill): a star burst and a shock ring behind the words, a glow that
    lasts while it shows, and from the fourth step on sparks; every step bigger and hotter than the last."""
    name, _, colour, accent = BANNERS[step]
    g = step / (len(BANNERS) - 1)          # 0 .. 1 along the streak
    def ps(**f):
        base = {"Loop": False, "PlayOnAwake": False, "WorldSpace": False, "RateOverTime": 0, "Shape": "Circle",
                "Additive": True, "Drag": 0, "EndTint": "#FFFFFF00"}
        base.update(f)
        return {"type": "ParticleSystem", "fields": base}
    children = [
        node("Ring", [ps(Duration=0.5, Bursts=[{"Time": 0, "Count": 1}], Radius=0, StartSpeedMin=0, StartSpeedMax=0,
                         StartLifetimeMin=0.45, StartLifetimeMax=0.45, StartSizeMin=1.0 + 0.4 * g, StartSizeMax=1.0 + 0.4 * g,
                         EndSize=3.5 + 1.5 * g, Sprite="Ring", StartColorMin=accent + "B0", StartColorMax=colour + "B0", MaxParticles=1)]),
        node("Glow", [ps(Duration=1, Loop=True, RateOverTime=10 + 14 * g, Radius=1.1 + 0.5 * g, StartSpeedMin=0.1, StartSpeedMax=0.5,
                         StartLifetimeMin=0.6, StartLifetimeMax=1.0, StartSizeMin=0.4 + 0.3 * g, StartSizeMax=0.8 + 0.5 * g, EndSize=1.6,
                         Sprite="SoftCircle", StartColorMin=accent + "88", StartColorMax=colour + "66", MaxParticles=48)]),
    ]
    if step >= 3:
        children.append(node("Sparks", [ps(Duration=0.3, Bursts=[{"Time": 0, "Count": 10 + 6 * step}], Radius=0.3,
                                           StartSpeedMin=4 + 2 * g, StartSpeedMax=7 + 4 * g, StartLifetimeMin=0.3, StartLifetimeMax=0.6,
                                           StartSizeMin=0.04, StartSizeMax=0.07, RenderMode="Stretched", LengthScale=3,
                                           SpeedScale=0.03, GravityModifier=0.6, Drag=1.5, Sprite="Circle",
                                           StartColorMin="#FFFFFF", StartColorMax=colour, MaxParticles=64)]))
    for c in children:
        c["layer"] = "UI"
    return {"name": name, "layer": "UI", "components": [
        ps(Duration=0.4, Bursts=[{"Time": 0, "Count": 10 + 3 * step}], Radius=0.5 + 0.3 * g, StartSpeedMin=1.5 + 1.5 * g,
           StartSpeedMax=3 + 2 * g, StartLifetimeMin=0.45, StartLifetimeMax=0.65 + 0.2 * g, StartSizeMin=0.25 + 0.1 * g,
           StartSizeMax=0.4 + 0.2 * g, EndSize=0.2, Drag=3.5, Sprite="Star", RotationSpeedMin=-180, RotationSpeedMax=180,
           StartColorMin=colour, StartColorMax=accent, MaxParticles=64),
    ], "children": children}


def gameplay_scene():
    c = "UICanvas"
    home = screen("homeScreen", [
        text_node("Logo", "VORTANA", (0.5, 1), (0, -300), (1000, 200), size=150, bold=True, color=ACCENT, outline=10),
        node("LevelTitle", [rect((0.5, 1), (0, -470), (900, 110)), label("关卡 1", size=84, bold=True, outline=5),
                            {"type": "LevelTitleLabel"}]),
        node("Money", [rect((1, 1), (-60, -80), (360, 100), pivot=(1, 0.5)), image("#0E1424B3", radius=40),
                       ], [node("Amount", [rect((0.5, 0.5), (0, 0), (320, 90)), label("0", size=56, bold=True, color="#FFD75E"),
                                          {"type": "MoneyLabel"}])]),
        button("btnPlay", "开始 PLAY", (0.5, 0), (0, 560), (640, 210), [call("GameManager", "UIManager", "ShowGameScreen")], primary=True, font=84),
        button("btnShop", "商店", (0, 0), (200, 300), (300, 150), [call("GameManager", "UIManager", "ShowShopScreen")]),
        button("btnPvp", "对战", (0.5, 0), (0, 300), (300, 150), [call("GameManager", "UIManager", "ShowFindPvpScreen")]),
        button("btnSetting", "设置", (1, 0), (-200, 300), (300, 150), [call("GameManager", "UIManager", "ShowSettingPopup")]),
    ], active=True)
    game = screen("gamePlayScreen", [
        node("TopBar", [rect((0, 1), (0, 0), (0, 170), pivot=(0.5, 1), anchor_max=(1, 1)), image("#0E142499", raycast=False)], [
            node("LevelTitle", [rect((0.5, 0.5), (0, 0), (700, 120)), label("关卡 1", size=72, bold=True, outline=4),
                                {"type": "LevelTitleLabel"}]),
            node("Amount", [rect((1, 0.5), (-50, 0), (300, 100), pivot=(1, 0.5)), label("0", size=56, bold=True, color="#FFD75E", align="MiddleRight"),
                            {"type": "MoneyLabel"}]),
        ]),
    ])
    result = screen("resultScreen", [
        node("Panel", [rect((0.5, 0.5), (0, 0), (900, 900)), image(PANEL, radius=56, outline=6)], [
            text_node("Title", "胜利!", (0.5, 1), (0, -140), (800, 160), size=110, bold=True, color=ACCENT, outline=6),
            button("btnContinue", "继续", (0.5, 0), (0, 150), (520, 170), [call("GameManager", "UIManager", "ContinueFromResult")], primary=True, font=72),
        ]),
    ], background="#00000080", covers=True)
    find = screen("findPvpScreen", [
        text_node("Title", "对战 · 寻找对手", (0.5, 1), (0, -300), (1000, 140), size=80, bold=True, outline=5),
        back_button([call("GameManager", "UIManager", "LeaveFindPvp")]),
    ], background="#17213DF2", covers=True)
    shop = screen("shopScreen", [
        text_node("Title", "商店 · 皮肤", (0.5, 1), (0, -200), (1000, 140), size=90, bold=True, outline=5),
        back_button([call("GameManager", "UIManager", "CloseShopScreen")]),
    ], background="#17213DF2", covers=True)
    unlock = screen("unlockAvaScreen", [
        text_node("Title", "解锁新皮肤!", (0.5, 0.5), (0, 300), (1000, 140), size=90, bold=True, color=ACCENT, outline=5),
        button("btnClose", "继续", (0.5, 0), (0, 400), (520, 170), [call("GameManager", "UIManager", "BackToShowWin")], primary=True, font=72),
    ], background="#000000B3", covers=True)
    tutorial = screen("tutorialScreen", [text_node("Title", "教程", (0.5, 1), (0, -300), (900, 140), size=90, bold=True, outline=5)])
    select = screen("selectLevelScreen", [
        text_node("Title", "圣诞 · 选择关卡", (0.5, 1), (0, -250), (1000, 140), size=80, bold=True, outline=5),
        back_button([hide(f"{c}/selectLevelScreen")]),
    ], background="#17213DF2", covers=True)
    notify = node("notifyView", [rect((0.5, 1), (0, -420), (900, 140)), image("#0E1424CC", radius=50)], [
        text_node("Text", "", (0.5, 0.5), (-50, 0), (760, 120), size=48),
        button("btnClose", "×", (1, 0.5), (-70, 0), (110, 110), [hide(f"{c}/notifyView")], font=60),
    ], active=False)
    mark = node("mark", [stretch(), image("#00000066", raycast=False)], active=False)
    ui = node(c, [{"type": "Canvas", "fields": {"SortingOrder": 10}}, stretch()], [
        # Presses that no control takes reach the play area.
        node("TouchSurface", [stretch(), {"type": "TouchSurface"}]),
        home, game, find, result, unlock, tutorial, shop, select,
        popup("settingPopup", "设置", "声音 · 振动", c),
        popup("ratePopup", "评分", "喜欢这个游戏吗?", c, on_close=[call("GameManager", "UIManager", "OffRatePopup")]),
        popup("xmasPopup", "圣诞活动", "新的关卡!", c),
        notify, mark,
    ])
    iris = node("TransitionCanvas", [{"type": "Canvas", "fields": {"SortingOrder": 100}}, stretch()], [
        node("transitionScreen", [stretch(), {"type": "TransitionScreen", "fields": {
            "center": {"ref": "TransitionCanvas/transitionScreen/center", "component": "UiRect"},
            "left": {"ref": "TransitionCanvas/transitionScreen/left", "component": "UiRect"},
            "right": {"ref": "TransitionCanvas/transitionScreen/right", "component": "UiRect"},
            "top": {"ref": "TransitionCanvas/transitionScreen/top", "component": "UiRect"},
            "bottom": {"ref": "TransitionCanvas/transitionScreen/bottom", "component": "UiRect"}}}], [
            node("center", [rect((0.5, 0.5), (0, 0), (10240, 10240))]),
            node("left", [rect((0.5, 0.5), (-6120, 0), (2000, 20480)), image("#000000")]),
            node("right", [rect((0.5, 0.5), (6120, 0), (2000, 20480)), image("#000000")]),
            node("top", [rect((0.5, 0.5), (0, 6120), (20480, 2000)), image("#000000")]),
            node("bottom", [rect((0.5, 0.5), (0, -6120), (20480, 2000)), image("#000000")]),
        ], active=False),
    ])
    # Above the iris, so a pause while it is closed still shows; the whole panel is the resume button.
    pause = node("PauseCanvas", [{"type": "Canvas", "fields": {"SortingOrder": 150}}, stretch()], [
        node("pausePanel", [stretch(), image("#000000A6"),
                            {"type": "Button", "fields": {"onClick": [call("GameManager", "PauseController", "Resume")]}}], [
            text_node("Title", "暂停 PAUSED", (0.5, 0.5), (0, 260), (1000, 200), size=130, bold=True, color=ACCENT, outline=8),
            text_node("Hint", "点击继续 · tap to resume", (0.5, 0.5), (0, 90), (1000, 90), size=56),
            button("btnHome", "返回主页", (0.5, 0.5), (0, -200), (520, 160), [call("GameManager", "PauseController", "ClickHome")], font=64),
        ], active=False),
    ])
    system = node("SystemCanvas", [{"type": "Canvas", "fields": {"SortingOrder": 200}}, stretch()], [
        node("InternetDialog", [stretch(), image("#000000B3")], [
            node("Panel", [rect((0.5, 0.5), (0, 0), (860, 520)), image(PANEL, radius=48, outline=6)], [
                text_node("Title", "无网络连接", (0.5, 1), (0, -120), (800, 120), size=72, bold=True, outline=4),
                text_node("Body", "No internet connection", (0.5, 0.5), (0, -30), (780, 100), size=48),
            ])], active=False),
        node("FPS", [rect((1, 1), (-250, -10), (150, 50), pivot=(0, 1)), label("", size=50, align="TopLeft")], active=False),
        save_notice("SystemCanvas"),
    ])
    players = [node(f"player{i}", [{"type": "AudioSource"}, {"type": "CoreSound.PlayingSound"}], active=False) for i in range(8)]
    manager = node("GameManager", [
        {"type": "UIManager", "fields": {f: {"ref": f"{c}/{f}"} for f in [
            "homeScreen", "gamePlayScreen", "findPvpScreen", "resultScreen", "unlockAvaScreen", "tutorialScreen", "shopScreen",
            "settingPopup", "ratePopup", "notifyView", "selectLevelScreen", "xmasPopup", "mark"]} | {
            "transitionScreen": {"ref": "TransitionCanvas/transitionScreen", "component": "TransitionScreen"},
            "directionalLight": {"ref": "Sun"}}},
        {"type": "LoadLevel"},
        {"type": "GameData", "fields": {"config": {"asset": "Config/GameConfig"}}},
        {"type": "ControlPool", "fields": {"listPool": [
            {"type": "FX_WEB", "number": 4, "go": {"asset": "Effects/FxWeb"}},
        ]}},
        {"type": "CoreSound.SoundManager", "fields": {"poolTrans": {"ref": "GameManager/SoundPlayers"}}},
        {"type": "CoreSound.VibrationController"},
        {"type": "PauseController", "fields": {"pausePanel": {"ref": "PauseCanvas/pausePanel"}}},
        {"type": "BackKey"},
        {"type": "SystemCheck", "fields": {"_internetDailog": {"ref": "SystemCanvas/InternetDialog"},
                                           "_fpsLabel": {"ref": "SystemCanvas/FPS", "component": "Label"}}},
    ], [node("SoundPlayers", [], players)])
    rig = camera_rig()
    shake = node("CameraShake", [{"type": "CameraShake", "fields": {"camTransform": {"ref": RIG_CAMERA}}}])
    sun = {"name": "Sun", "rotation": [50, 35, 0], "components": [{"type": "Light", "fields": {"Intensity": 1.05, "Shadows": True}}]}
    return {"name": "GamePlay", "children": [rig, shake, sun, manager, combo_canvas(), ui, iris, pause, system]}


def fx_web():
    """The white splat where the web sticks: a quick burst; the hero gives it back to its pool itself."""
    return {"name": "FxWeb", "components": [
        {"type": "ParticleSystem", "fields": {
            "Duration": 0.4, "Loop": False, "PlayOnAwake": True, "RateOverTime": 0,
            "Bursts": [{"Time": 0, "Count": 14}], "Shape": "Sphere", "Radius": 0.05,
            "StartSpeedMin": 1.5, "StartSpeedMax": 3.5, "StartLifetimeMin": 0.2, "StartLifetimeMax": 0.35,
            "StartSizeMin": 0.12, "StartSizeMax": 0.22, "StartColorMin": "#FFFFFF", "StartColorMax": "#E6F2FF",
            "EndSize": 0.3, "Drag": 4, "Sprite": "SoftCircle", "MaxParticles": 32}},
    ]}


def main():
    os.makedirs(OUT, exist_ok=True)
    fx = os.path.join(ROOT, "assets", "Effects")
    os.makedirs(fx, exist_ok=True)
    effects = [("FxWeb", fx_web())] + [(b[0], fx_combo(i)) for i, b in enumerate(BANNERS)]
    for name, fx_node in effects:
        with open(os.path.join(fx, name + ".prefab.json"), "w", encoding="utf-8") as f:
            json.dump(fx_node, f, ensure_ascii=False, indent=1)
            f.write("\n")
    for name, scene in (("Boot", boot_scene()), ("GamePlay", gameplay_scene())):
        path = os.path.join(OUT, name + ".scene.json")
        with open(path, "w", encoding="utf-8") as f:
            json.dump(scene, f, ensure_ascii=False, indent=1)
            f.write("\n")
        print("wrote", os.path.relpath(path, ROOT))


if __name__ == "__main__":
    main()
