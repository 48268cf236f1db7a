"""The result screen: every way a run ends."""
from ui_kit import *


def result_screen(c):
    return screen("resultScreen", [
        node("Panel", [rect((0.5, 0.5), (0, 0), (900, 900)), image(PANEL, radius=56, outline=6)], [
            text_node("Title", "胜利!", (0.5, 1), (0, -140), (800, 160), size=110, bold=True, color=ACCENT, outline=6),
            button("btnContinue", "继续", (0.5, 0), (0, 150), (520, 170), [call("GameManager", "UIManager", "ContinueFromResult")], primary=True, font=72),
        ]),
    ], background="#00000080", covers=True)
