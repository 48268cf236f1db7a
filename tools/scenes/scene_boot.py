"""The boot scene: the loading bar while the services start."""
from ui_kit import *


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
        # The service layer: it survives every scene load. The consent step starts the ad layer; the app-open
        # check (once the remote configuration is copied too) hands the boot over to the gameplay scene, long
        # before the bar is full. The ad overlay and the consent dialog make their own canvases.
        node("Services", [
            {"type": "TollgroveSDK.FirebaseManager"},
            {"type": "TollgroveSDK.MediationManager"},
            {"type": "TollgroveSDK.Interstitials"},
            {"type": "TollgroveSDK.Rewarded"},
            {"type": "TollgroveSDK.Banner"},
            {"type": "TollgroveSDK.Mrec"},
            {"type": "TollgroveSDK.SDKManager"},
            {"type": "TollgroveSDK.UMPManager"},
            {"type": "TollgroveSDK.AppOpenAdManager"},
        ]),
        canvas,
        node("LoadingScreen", [{"type": "LoadingScreen", "fields": {"loading": {"ref": "BootCanvas/BarFrame/Loading", "component": "UiRect"}}}]),
    ]}
