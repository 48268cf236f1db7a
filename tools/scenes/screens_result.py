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


# The medium-rectangle ad sits in the middle of the screen, a little high (AdOverlay: 720 x 600, centred 180
# above the middle), and the banner takes the foot (150). Every panel lays out around them: the title and what was
# won hang from the top, the bar, the countdown and the buttons stand on the banner, and the ad fills the gap.
# On a taller phone the two bands move apart and the ad stays between them.
AD_Y = 180
AD_SIZE = (720, 600)
CARD_TOP = 150          # under the level and the balance at the top
CARD_BOTTOM = 175       # just above the banner


def title(text, y=-245, color=ACCENT, size=130):
    return text_node("Title", text, (0.5, 1), (0, y), (900, 160), size=size, bold=True, color=color, outline=8)


def level_title():
    """The level just played, at the top left, across from the balance."""
    return node("LevelTitle", [rect((0, 1), (60, -80), (440, 100), pivot=(0, 0.5)),
                               label("关卡 1", size=60, bold=True, color="#C9D4F2", outline=4, align="MiddleLeft")])


def panel_box():
    """The card behind a panel, from under the top row to just above the banner, whatever the phone's height."""
    return node("Box", [rect((0.5, 0), (0, (CARD_BOTTOM - CARD_TOP) / 2), (940, -(CARD_TOP + CARD_BOTTOM)), anchor_max=(0.5, 1)),
                        image(PANEL, radius=60, outline=6, outline_color=INK, raycast=False)])


def ad_slot(emblem=None):
    """Where the medium rectangle goes: a soft inset, with the panel's emblem for when no ad is there."""
    return node("AdSlot", [rect((0.5, 0.5), (0, AD_Y), AD_SIZE), image("#0E142466", radius=40, raycast=False)],
                [emblem] if emblem else None)


def top_text(name, text, y, size=48, box=(860, 80), **kw):
    return text_node(name, text, (0.5, 1), (0, y), box, size=size, **kw)


def low(y, size):
    """A rectangle standing on the foot of the screen: y is its centre above the bottom edge."""
    return rect((0.5, 0), (0, y), size)


def reward_row(name, amount, y=-400, label_name="Amount"):
    """A big reward number with its coin, under the title."""
    return node(name, [rect((0.5, 1), (0, y), (700, 150))], [
        coin("Coin", (0.5, 0.5), (-150, 0), 120),
        text_node(label_name, amount, (0.5, 0.5), (110, 0), (360, 150), size=110, bold=True, color=GOLD_TEXT, outline=7, align="MiddleLeft"),
    ])


def skin_block():
    """The bar toward the next skin: its picture in a frame, the bar and the percentage."""
    return node("contentAva", [low(700, (820, 210)), image("#0E1424B3", radius=44, raycast=False)], [
        node("Frame", [rect((0, 0.5), (120, 0), (180, 180)), image("#2A3A66", radius=34, outline=6, outline_color=ACCENT, raycast=False)], [
            text_node("Secret", "?", (0.5, 0.5), (0, 0), (160, 160), size=120, bold=True, color="#5A6FA8"),
            node("ava", [rect((0.5, 0.5), (0, 0), (164, 164)), image("#FFFFFF", PreserveAspect=True, raycast=False)]),
        ]),
        text_node("Caption", "新皮肤", (0, 0.5), (420, 55), (360, 70), size=48, bold=True, color=TEXT, outline=3, align="MiddleLeft"),
        node("Track", [rect((0, 0.5), (500, -25), (520, 56)), image("#141C33", radius=28, outline=5, outline_color=INK, raycast=False)], [
            node("Fill", [stretch(), image(GREEN, radius=28, raycast=False, Type="Filled", FillMethod="Horizontal", FillOrigin="Left")]),
        ]),
        text_node("Percent", "0%", (1, 0.5), (-110, 55), (180, 70), size=52, bold=True, color=GREEN, outline=4, align="MiddleRight"),
    ])


# the buttons' rows above the banner (centres, from the bottom)
MAIN_Y = 455
SECOND_Y = 280


def reward_buttons():
    ads = button("btnAds", "领取 ×5", (0.5, 0), (0, MAIN_Y), (700, 190), [call_result("ClickGetMultiMoney")], primary=True, font=76)
    ads["children"].append(ad_tag())
    ads["children"].append(node("Multi", [rect((1, 1), (-40, -5), (150, 80)), image(GREEN, radius=40, outline=5, outline_color="#0E5A32", raycast=False),
                                          {"type": "Vortana.UI.MultiView", "fields": {"resultScreen": {"ref": R, "component": "ResultScreen"}}}], [
        node("Amount", [rect((0.5, 0.5), (0, 0), (140, 70)), label("+450", size=40, bold=True, color=INK)])]))
    no = button("btnNo", "只要 +90", (0.5, 0), (0, SECOND_Y), (440, 120), [call_result("ClickGetBaseMoney")], font=54)
    return [ads, no]


def big_coin():
    return coin("Emblem", (0.5, 0.5), (0, 0), 300)


def win_panel():
    return node("winObj", [stretch()], [
        panel_box(),
        level_title(),
        title("胜利!", size=140),
        reward_row("Reward", "+90"),
        ad_slot(big_coin()),
        skin_block(),
        *reward_buttons(),
    ], active=False)


def countdown(y=700):
    return node("Countdown", [low(y, (200, 200)), image("#0E1424", radius=100, outline=10, outline_color=DANGER, raycast=False)], [
        text_node("Count", "5", (0.5, 0.5), (0, 0), (190, 160), size=110, bold=True, color=TEXT, outline=6),
    ])


def dim_mark(text, color):
    """A large quiet sign in the ad's place."""
    return node("Emblem", [rect((0.5, 0.5), (0, 0), (340, 340)), image("#0E1424", radius=170, outline=12, outline_color=color, raycast=False)], [
        text_node("Mark", text, (0.5, 0.5), (0, 0), (300, 300), size=220, bold=True, color=color, outline=4)])


ENEMY_PANEL_Y = 262     # the in-game enemy-count panel's place below the top of its parent


def enemy_slot(centre=364):
    """Where a fail panel puts the in-game enemy-count panel it borrows: centred `centre` below the screen's top."""
    return node("EnemySlot", [rect((0.5, 1), (0, ENEMY_PANEL_Y - centre), (900, 0), pivot=(0.5, 1))])


def fail_panel():
    revive = button("btnRevive", "复活", (0.5, 0), (0, MAIN_Y), (640, 190), [call_result("ClickRevive")], primary=True, font=84)
    revive["children"].append(ad_tag())
    return node("failObj", [stretch()], [
        panel_box(),
        level_title(),
        title("复活?", y=-235, color=DANGER, size=120),
        enemy_slot(),
        top_text("Hint", "看广告,从刚才的地方继续", -446, size=44, box=(860, 60), color="#C9D4F2"),
        ad_slot(dim_mark("?", DANGER)),
        countdown(),
        revive,
        button("btnNoThanks", "不了,谢谢", (0.5, 0), (0, SECOND_Y), (440, 120), [call_result("ShowLose")], font=52),
    ], active=False)


def fail_pvp_panel():
    return node("failPvpObj", [stretch()], [
        panel_box(),
        title("对战失败", y=-235, color=DANGER, size=120),
        enemy_slot(),
        top_text("Hint", "对手这次更快……", -446, size=44, box=(860, 60), color="#C9D4F2"),
        ad_slot(dim_mark("!", DANGER)),
        countdown(),
        button("btnNoThanks", "继续", (0.5, 0), (0, MAIN_Y), (560, 170), [call_result("ShowLose")], primary=True, font=72),
    ], active=False)


def lose_panel():
    return node("loseObj", [stretch()], [
        panel_box(),
        level_title(),
        title("失败", color=DANGER, size=150),
        top_text("Hint", "再试一次!", -400, size=72, box=(860, 110), bold=True, outline=4),
        ad_slot(dim_mark("!", DANGER)),
        button("btnRetry", "重试", (0.5, 0), (0, MAIN_Y), (600, 190), [call_result("ClickReloadLevel")], primary=True, font=84),
    ], active=False)


def check_mark(name="Check", size=340):
    return node(name, [rect((0.5, 0.5), (0, 0), (size, size)), image(GREEN, radius=size // 2, outline=12, outline_color="#0E5A32", raycast=False)], [
        text_node("Mark", "✓", (0.5, 0.5), (0, 0), (size - 20, size - 20), size=int(size * 0.7), bold=True, color=TEXT, outline=4)])


def end_tutorial_panel():
    return node("endTutObj", [stretch()], [
        panel_box(),
        title("教程完成!", size=120),
        top_text("Room", "教程 1", -400, size=72, box=(800, 110), bold=True, color="#C9D4F2", outline=4),
        ad_slot(check_mark()),
        button("btnEndTutorial", "继续", (0.5, 0), (0, MAIN_Y), (600, 190), [call_result("ClickEndTutorial")], primary=True, font=84),
    ], active=False)


def star(i, x, size=150):
    return node(f"Star{i}", [rect((0.5, 0.5), (x, 0), (size, size))], [
        text_node("Empty", "★", (0.5, 0.5), (0, 0), (size, size), size=int(size * 0.9), color="#2A3A66", outline=6),
        node("On", [rect((0.5, 0.5), (0, 0), (size, size)), label("★", size=int(size * 0.9), color=GOLD, outline=6, outline_color=GOLD_DARK)], active=False),
    ])


def win_xmas_panel():
    return node("winXmasObj", [stretch()], [
        panel_box(),
        level_title(),
        title("圣诞胜利!", size=120),
        node("Stars", [rect((0.5, 1), (0, -400), (600, 150))], [star(0, -190), star(1, 0), star(2, 190)]),
        ad_slot(text_node("Emblem", "★", (0.5, 0.5), (0, 0), (400, 400), size=360, color="#2A3A66", outline=6)),
        text_node("Caption", "集齐 10 颗星,解锁史诗皮肤", (0.5, 0), (0, 760), (860, 70), size=44, color="#C9D4F2"),
        node("Track", [low(675, (640, 60)), image("#141C33", radius=30, outline=5, outline_color=INK, raycast=False)], [
            node("Fill", [stretch(), image(GOLD, radius=30, raycast=False, Type="Filled", FillMethod="Horizontal", FillOrigin="Left")]),
        ]),
        text_node("Progress", "0/10", (0.5, 0), (0, 595), (400, 80), size=60, bold=True, color=GOLD_TEXT, outline=4),
        button("btnContinueXmas", "继续", (0.5, 0), (0, MAIN_Y - 40), (600, 190), [call_result("ClickContinueXmas")], primary=True, font=84),
    ], active=False)


def win_pvp_panel(amount=150):
    return node("winPvpObj", [stretch()], [
        panel_box(),
        title("对战胜利!", size=130),
        reward_row("Reward", f"+{amount}"),
        ad_slot(big_coin()),
        text_node("Hint", "你击败了所有对手", (0.5, 0), (0, 700), (860, 80), size=52, color="#C9D4F2"),
        button("btnGetMoney", f"领取 +{amount}", (0.5, 0), (0, MAIN_Y), (640, 190), [call_result(f"ClickGetMoney({amount})")], primary=True, font=76),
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
        "failInfo": {"ref": f"{R}/failObj/EnemySlot"}, "failPvpInfo": {"ref": f"{R}/failPvpObj/EnemySlot"},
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
