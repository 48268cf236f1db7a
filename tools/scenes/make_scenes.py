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

from ui_kit import *
from scene_boot import boot_scene
from screens_home import home_screen, gameplay_screen, home_popups, notify_view, write_icons
from screens_result import result_screen
from screens_shop import shop_screen, unlock_screen, shop_preview
from screens_duel import find_pvp_screen
from screens_xmas import select_level_screen, xmas_popup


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
                                                       "BackgroundTop": SKY_TOP, "BackgroundBottom": SKY_BOTTOM, "FarClipPlane": 200}},
                        {"type": "CameraScale"}],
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
    home = home_screen(c)
    game = gameplay_screen(c)
    result = result_screen(c)
    find = find_pvp_screen(c)
    shop = shop_screen(c)
    unlock = unlock_screen(c)
    tutorial = screen("tutorialScreen", [text_node("Title", "教程", (0.5, 1), (0, -300), (900, 140), size=90, bold=True, outline=5)])
    select = select_level_screen(c)
    mark = node("mark", [stretch(), image("#00000066", raycast=False)], active=False)
    ui = node(c, [{"type": "Canvas", "fields": {"SortingOrder": 10}}, stretch()], [
        # Presses that no control takes reach the play area.
        node("TouchSurface", [stretch(), {"type": "TouchSurface"}]),
        home, game, find, result, unlock, tutorial, shop, select,
        *home_popups(c),
        xmas_popup(c),
        notify_view(c), mark,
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
        # after the level loader: campaign rooms get one of the campaign backdrops at random
        {"type": "RandomBG", "fields": {"bgMar": [{"asset": f"Material/BG/RandomBG_{i}"} for i in range(1, 6)]}},
        {"type": "GameData", "fields": {"config": {"asset": "Config/GameConfig"}}},
        {"type": "ControlPool", "fields": {"listPool": [
            {"type": "FX_WEB", "number": 4, "go": {"asset": "Effects/FxWeb"}},
            {"type": "AXE", "number": 3, "go": {"asset": "Weapons/Axe"}},
            {"type": "DYNAMIC", "number": 3, "go": {"asset": "Weapons/Bomb"}},
            {"type": "EXPLOSION", "number": 2, "go": {"asset": "Effects/Explosion"}},
            {"type": "GOLBIN_BOMB", "number": 4, "go": {"asset": "Weapons/GolbinBomb"}},
            {"type": "CASH", "number": 6, "go": {"asset": "Pickups/Cash"}},
            {"type": "FX_GET_MONEY", "number": 4, "go": {"asset": "Effects/FxGetMoney"}},
            {"type": "FX_CANDY", "number": 4, "go": {"asset": "Effects/FxCandy"}},
            {"type": "FX_HIT_XMAS", "number": 2, "go": {"asset": "Effects/FxHitXmas"}},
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
    return {"name": "GamePlay", "children": [rig, shake, sun, manager, shop_preview(), combo_canvas(), ui, iris, pause, system]}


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
    write_icons(ROOT)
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
