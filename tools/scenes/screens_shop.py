"""The skin shop and the skin unlock screen."""
from ui_kit import *


def shop_screen(c):
    return screen("shopScreen", [
        text_node("Title", "商店 · 皮肤", (0.5, 1), (0, -200), (1000, 140), size=90, bold=True, outline=5),
        back_button([call("GameManager", "UIManager", "CloseShopScreen")]),
    ], background="#17213DF2", covers=True)


def unlock_screen(c):
    return screen("unlockAvaScreen", [
        text_node("Title", "解锁新皮肤!", (0.5, 0.5), (0, 300), (1000, 140), size=90, bold=True, color=ACCENT, outline=5),
        button("btnClose", "继续", (0.5, 0), (0, 400), (520, 170), [call("GameManager", "UIManager", "BackToShowWin")], primary=True, font=72),
    ], background="#000000B3", covers=True)
