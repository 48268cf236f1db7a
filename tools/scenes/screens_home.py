"""The home screen, the in-game display and the small popups of the gameplay scene."""
from ui_kit import *


def home_screen(c):
    return screen("homeScreen", [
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


def gameplay_screen(c):
    return screen("gamePlayScreen", [
        node("TopBar", [rect((0, 1), (0, 0), (0, 170), pivot=(0.5, 1), anchor_max=(1, 1)), image("#0E142499", raycast=False)], [
            node("LevelTitle", [rect((0.5, 0.5), (0, 0), (700, 120)), label("关卡 1", size=72, bold=True, outline=4),
                                {"type": "LevelTitleLabel"}]),
            node("Amount", [rect((1, 0.5), (-50, 0), (300, 100), pivot=(1, 0.5)), label("0", size=56, bold=True, color="#FFD75E", align="MiddleRight"),
                            {"type": "MoneyLabel"}]),
        ]),
    ])


def home_popups(c):
    """The settings and rating popups, in drawing order."""
    return [
        popup("settingPopup", "设置", "声音 · 振动", c),
        popup("ratePopup", "评分", "喜欢这个游戏吗?", c, on_close=[call("GameManager", "UIManager", "OffRatePopup")]),
    ]


def notify_view(c):
    """The short notification banner, above every screen and popup."""
    return node("notifyView", [rect((0.5, 1), (0, -420), (900, 140)), image("#0E1424CC", radius=50)], [
        text_node("Text", "", (0.5, 0.5), (-50, 0), (760, 120), size=48),
        button("btnClose", "×", (1, 0.5), (-70, 0), (110, 110), [hide(f"{c}/notifyView")], font=60),
    ], active=False)
