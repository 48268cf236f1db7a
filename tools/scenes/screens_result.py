"""The result screen: every way a run ends, one panel per outcome, with the coins that fly to the counter."""
from ui_kit import *

GOLD = "#FFC83D"
GOLD_DARK = "#9A6A00"
GOLD_TEXT = "#FFD75E"
GREEN = "#3DDC84"
DANGER = "#FF5A5A"

R = "UICanvas/resultScreen"
COINS = 8


def coin(name, anchor, pos, size, active=True):
    """A gold coin: a disc with a darker rim and a bright inner ring."""
    inner = int(size * 0.62)
    return node(name, [rect(anchor, pos, (size, size)), image(GOLD, radius=size, outline=max(4, size // 12), outline_color=GOLD_DARK, raycast=False)], [
        node("Inner", [rect((0.5, 0.5), (0, 0), (inner, inner)), image("#00000000", radius=inner, outline=max(3, size // 18), outline_color="#FFE9A3", raycast=False)]),
    ], active=active)


def call_result(method):
    return call(R, "ResultScreen", method)


def ad_tag():
    """The small "AD" tag on a button that plays an advert."""
    return node("AdTag", [rect((0, 1), (54, -10), (96, 56)), image("#E53935", radius=28, outline=4, outline_color="#7F1010", raycast=False)], [
        text_node("Text", "AD", (0.5, 0.5), (0, 0), (90, 50), size=34, bold=True)])


def title(text, y=-150, color=ACCENT, size=120):
    return text_node("Title", text, (0.5, 1), (0, y), (900, 170), size=size, bold=True, color=color, outline=8)


def level_title(y=-40):
    return text_node("LevelTitle", "关卡 1", (0.5, 1), (0, y), (800, 90), size=60, bold=True, color="#C9D4F2", outline=4)


def panel_box(h=1460, y=-90):
    return node("Box", [rect((0.5, 0.5), (0, y), (940, h)), image(PANEL, radius=60, outline=6, outline_color=INK, raycast=False)])


def reward_row(name, amount, y, label_name="Amount"):
    """A big reward number with its coin."""
    return node(name, [rect((0.5, 0.5), (0, y), (700, 170))], [
        coin("Coin", (0.5, 0.5), (-170, 0), 130),
        text_node(label_name, amount, (0.5, 0.5), (70, 0), (360, 160), size=120, bold=True, color=GOLD_TEXT, outline=7, align="MiddleLeft"),
    ])


def skin_block():
    """The bar toward the next skin: its picture in a frame, the bar and the percentage."""
    return node("contentAva", [rect((0.5, 0.5), (0, -80), (820, 300)), image("#0E1424B3", radius=44, raycast=False)], [
        node("Frame", [rect((0, 0.5), (150, 0), (230, 230)), image("#2A3A66", radius=40, outline=6, outline_color=ACCENT, raycast=False)], [
            text_node("Secret", "?", (0.5, 0.5), (0, 0), (200, 200), size=150, bold=True, color="#5A6FA8"),
            node("ava", [rect((0.5, 0.5), (0, 0), (210, 210)), image("#FFFFFF", PreserveAspect=True, raycast=False)]),
        ]),
        text_node("Caption", "新皮肤", (0, 0.5), (540, 80), (480, 80), size=52, bold=True, color=TEXT, outline=3),
        node("Track", [rect((0, 0.5), (540, -20), (500, 64)), image("#141C33", radius=32, outline=5, outline_color=INK, raycast=False)], [
            node("Fill", [stretch(), image(GREEN, radius=32, raycast=False, Type="Filled", FillMethod="Horizontal", FillOrigin="Left")]),
        ]),
        text_node("Percent", "0%", (0, 0.5), (540, -100), (480, 80), size=56, bold=True, color=GREEN, outline=4),
    ])


def reward_buttons():
    ads = button("btnAds", "领取 ×5", (0.5, 0), (0, 470), (700, 190), [call_result("ClickGetMultiMoney")], primary=True, font=76)
    ads["children"].append(ad_tag())
    ads["children"].append(node("Multi", [rect((1, 1), (-40, -5), (150, 80)), image(GREEN, radius=40, outline=5, outline_color="#0E5A32", raycast=False),
                                          {"type": "Vortana.UI.MultiView", "fields": {"resultScreen": {"ref": R, "component": "ResultScreen"}}}], [
        node("Amount", [rect((0.5, 0.5), (0, 0), (140, 70)), label("+450", size=40, bold=True, color=INK)])]))
    no = button("btnNo", "只要 +90", (0.5, 0), (0, 270), (440, 120), [call_result("ClickGetBaseMoney")], font=54)
    return [ads, no]


def win_panel():
    return node("winObj", [stretch()], [
        panel_box(),
        level_title(-290),
        title("胜利!", -420, size=140),
        reward_row("Reward", "+90", 300),
        skin_block(),
        *reward_buttons(),
    ], active=False)


def countdown(y):
    return node("Countdown", [rect((0.5, 0.5), (0, y), (280, 280)), image("#0E1424", radius=140, outline=12, outline_color=DANGER, raycast=False)], [
        text_node("Count", "5", (0.5, 0.5), (0, 0), (260, 220), size=150, bold=True, color=TEXT, outline=6),
    ])


def fail_panel():
    revive = button("btnRevive", "复活", (0.5, 0), (0, 400), (640, 190), [call_result("ClickRevive")], primary=True, font=84)
    revive["children"].append(ad_tag())
    return node("failObj", [stretch()], [
        panel_box(1380, -150),
        level_title(-330),
        title("复活?", -460, color=DANGER, size=130),
        text_node("Hint", "看广告,从刚才的地方继续", (0.5, 0.5), (0, 330), (860, 80), size=48, color="#C9D4F2"),
        countdown(60),
        revive,
        button("btnNoThanks", "不了,谢谢", (0.5, 0), (0, 220), (440, 120), [call_result("ShowLose")], font=52),
    ], active=False)


def fail_pvp_panel():
    return node("failPvpObj", [stretch()], [
        panel_box(1270, -135),
        title("对战失败", -500, color=DANGER, size=120),
        text_node("Hint", "对手这次更快……", (0.5, 0.5), (0, 270), (860, 80), size=50, color="#C9D4F2"),
        countdown(20),
        button("btnNoThanks", "继续", (0.5, 0), (0, 330), (560, 170), [call_result("ShowLose")], primary=True, font=72),
    ], active=False)


def lose_panel():
    return node("loseObj", [stretch()], [
        panel_box(1100, -110),
        level_title(-420),
        title("失败", -560, color=DANGER, size=150),
        text_node("Hint", "再试一次!", (0.5, 0.5), (0, 40), (860, 110), size=72, bold=True, outline=4),
        button("btnRetry", "重试", (0.5, 0), (0, 430), (600, 190), [call_result("ClickReloadLevel")], primary=True, font=84),
    ], active=False)


def end_tutorial_panel():
    return node("endTutObj", [stretch()], [
        panel_box(1100, -110),
        title("教程完成!", -560, size=120),
        node("Check", [rect((0.5, 0.5), (0, 120), (260, 260)), image(GREEN, radius=130, outline=10, outline_color="#0E5A32", raycast=False)], [
            text_node("Mark", "✓", (0.5, 0.5), (0, 0), (240, 240), size=180, bold=True, color=TEXT, outline=4)]),
        text_node("Room", "教程 1", (0.5, 0.5), (0, -110), (800, 110), size=72, bold=True, color="#C9D4F2", outline=4),
        button("btnEndTutorial", "继续", (0.5, 0), (0, 430), (600, 190), [call_result("ClickEndTutorial")], primary=True, font=84),
    ], active=False)


def star(i, x):
    return node(f"Star{i}", [rect((0.5, 0.5), (x, 0), (220, 220))], [
        text_node("Empty", "★", (0.5, 0.5), (0, 0), (220, 220), size=200, color="#2A3A66", outline=6),
        node("On", [rect((0.5, 0.5), (0, 0), (220, 220)), label("★", size=200, color=GOLD, outline=6, outline_color=GOLD_DARK)], active=False),
    ])


def win_xmas_panel():
    return node("winXmasObj", [stretch()], [
        panel_box(1220, -70),
        level_title(-330),
        title("圣诞胜利!", -460, size=120),
        node("Stars", [rect((0.5, 0.5), (0, 200), (800, 240))], [star(0, -250), star(1, 0), star(2, 250)]),
        text_node("Caption", "集齐 10 颗星,解锁史诗皮肤", (0.5, 0.5), (0, 20), (860, 70), size=44, color="#C9D4F2"),
        node("Track", [rect((0.5, 0.5), (0, -80), (700, 70)), image("#141C33", radius=35, outline=5, outline_color=INK, raycast=False)], [
            node("Fill", [stretch(), image(GOLD, radius=35, raycast=False, Type="Filled", FillMethod="Horizontal", FillOrigin="Left")]),
        ]),
        text_node("Progress", "0/10", (0.5, 0.5), (0, -170), (500, 90), size=64, bold=True, color=GOLD_TEXT, outline=4),
        button("btnContinueXmas", "继续", (0.5, 0), (0, 430), (600, 190), [call_result("ClickContinueXmas")], primary=True, font=84),
    ], active=False)


def win_pvp_panel(amount=150):
    return node("winPvpObj", [stretch()], [
        panel_box(1260, -130),
        title("对战胜利!", -500, size=130),
        text_node("Hint", "你击败了所有对手", (0.5, 0.5), (0, 250), (860, 80), size=52, color="#C9D4F2"),
        reward_row("Reward", f"+{amount}", 40),
        button("btnGetMoney", f"领取 +{amount}", (0.5, 0), (0, 360), (640, 190), [call_result(f"ClickGetMoney({amount})")], primary=True, font=76),
    ], active=False)


def balance():
    """The balance at the top right: where the coins gather."""
    return node("Balance", [rect((1, 1), (-60, -80), (360, 110), pivot=(1, 0.5)), image("#0E1424CC", radius=55, raycast=False)], [
        coin("Coin", (0, 0.5), (55, 0), 84),
        text_node("Amount", "0", (0.5, 0.5), (30, 0), (250, 96), size=60, bold=True, color=GOLD_TEXT, align="MiddleRight"),
    ])


def coin_fx():
    coins = [coin(f"Coin{i}", (0.5, 0.5), (0, 0), 64, active=False) for i in range(COINS)]
    return node("CoinFx", [rect((0.5, 0.5), (0, 0), (10, 10)),
                           {"type": "Vortana.View.EffectGetMoney", "fields": {
                               "target": {"ref": f"{R}/Balance/Coin"},
                               "money": [{"ref": f"{R}/CoinFx/Coin{i}"} for i in range(COINS)]}}], coins)


def result_screen(c):
    def lbl(path):
        return {"ref": f"{R}/{path}", "component": "Label"}

    fields = {
        "failObj": {"ref": f"{R}/failObj"}, "loseObj": {"ref": f"{R}/loseObj"}, "winObj": {"ref": f"{R}/winObj"},
        "endTutObj": {"ref": f"{R}/endTutObj"}, "winXmasObj": {"ref": f"{R}/winXmasObj"},
        "winPvpObj": {"ref": f"{R}/winPvpObj"}, "failPvpObj": {"ref": f"{R}/failPvpObj"},
        "lbLevel": [lbl(f"{p}/LevelTitle") for p in ("winObj", "failObj", "loseObj", "winXmasObj")],
        "lbTutorial": lbl("endTutObj/Room"),
        "lbCount": [lbl("failObj/Countdown/Count"), lbl("failPvpObj/Countdown/Count")],
        "lbMoney": lbl("winObj/Reward/Amount"),
        "lbMoneyAds": lbl("winObj/btnAds/Multi/Amount"),
        "lbProgress": lbl("winObj/contentAva/Percent"),
        "lbXmasProgress": lbl("winXmasObj/Progress"),
        "lbBalance": lbl("Balance/Amount"),
        "ava": {"ref": f"{R}/winObj/contentAva/Frame/ava", "component": "Image"},
        "progress": {"ref": f"{R}/winObj/contentAva/Track/Fill", "component": "Image"},
        "xmasProgress": {"ref": f"{R}/winXmasObj/Track/Fill", "component": "Image"},
        "animCount": {"ref": f"{R}/failObj/Countdown"},
        "animMulti": {"ref": f"{R}/winObj/btnAds/Multi"},
        "contentAva": {"ref": f"{R}/winObj/contentAva"},
        "btnAds": {"ref": f"{R}/winObj/btnAds", "component": "Button"},
        "btnNo": {"ref": f"{R}/winObj/btnNo", "component": "Button"},
        "btnContinue": {"ref": f"{R}/winXmasObj/btnContinueXmas", "component": "Button"},
        "btnGetMoney": {"ref": f"{R}/winPvpObj/btnGetMoney", "component": "Button"},
        "effect": {"ref": f"{R}/CoinFx", "component": "EffectGetMoney"},
        "stars": [{"ref": f"{R}/winXmasObj/Stars/Star{i}/On"} for i in range(3)],
        "countTimeFail": 5,
    }
    scr = screen("resultScreen", [
        win_panel(), fail_panel(), fail_pvp_panel(), lose_panel(), end_tutorial_panel(), win_xmas_panel(), win_pvp_panel(),
        balance(), coin_fx(),
    ], background="#000000B8", covers=True)
    scr["components"].append({"type": "Vortana.UI.ResultScreen", "fields": fields})
    return scr
