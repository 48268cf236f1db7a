"""The Christmas event's level select and the popup that announces newly opened event levels.

The select screen: a red band with snow along its edge and the title, the star bar towards the next event
skin, and a scrolling list of twenty level cards. SelectLevelScreen makes the cards from the inactive
template (Item) and lays them out two to a row; each card is open (its level ribbon, three stars and one
button: free play, or a replay after an ad) or locked (a padlock and the campaign level that opens it).
"""
from ui_kit import *

SELECT = "UICanvas/selectLevelScreen"
LIST = f"{SELECT}/List"
ITEM = f"{LIST}/Content/Item"
POPUP = "UICanvas/xmasPopup"

PINE = "#0F2A22"
PINE_CARD = "#1F6B4E"
PINE_DARK = "#0B3324"
BERRY = "#C8323C"
BERRY_DARK = "#6E1219"
SNOW = "#F4F8FF"
GOLD = "#FFD23F"
GOLD_DARK = "#B7791F"
LOCKED = "#2B3550"
AD = "#8E5CFF"
AD_DARK = "#4A2A9E"


def snow_edge(width, y, d=64, step=56):
    """A row of snow puffs hanging from the bottom of a band."""
    n = int(width / step) + 2
    x0 = -(n - 1) * step / 2
    return [node(f"Snow{i}", [rect((0.5, 0), (x0 + i * step, y + (i % 2) * 10), (d, d)),
                              image(SNOW, radius=d / 2, raycast=False)]) for i in range(n)]


def band(height=300):
    return node("Band", [rect((0.5, 1), (0, -height / 2), (1080, height)), image(BERRY, raycast=False)],
                snow_edge(1080, 0))


def star(i, x, size):
    return node(f"Star{i}", [rect((0.5, 0.5), (x, 0), (size, size))], [
        text_node("Empty", "★", (0.5, 0.5), (0, 0), (size, size), size=int(size * 0.9), color=PINE_DARK, outline=4),
        node("On", [rect((0.5, 0.5), (0, 0), (size, size)),
                    label("★", size=int(size * 0.9), color=GOLD, outline=4, outline_color=GOLD_DARK)], active=False),
    ])


def padlock(pos, scale=1.0):
    w, h = 80 * scale, 58 * scale
    return node("Lock", [rect((0.5, 0.5), pos, (w, h * 2))], [
        node("Shackle", [rect((0.5, 0), (0, h * 1.45), (w * 0.62, h * 1.1)),
                         image("#00000000", radius=w * 0.31, outline=9 * scale, outline_color="#C9D4F2", raycast=False)]),
        node("Body", [rect((0.5, 0), (0, h * 0.5), (w, h)), image("#C9D4F2", radius=12 * scale, outline=4, outline_color=INK, raycast=False)], [
            node("Hole", [rect((0.5, 0.5), (0, 0), (12 * scale, 22 * scale)), image(INK, radius=6 * scale, raycast=False)])]),
    ])


def ad_tag(pos, w=76, h=46):
    return node("Tag", [rect((0.5, 0.5), pos, (w, h)), image("#FFFFFF", radius=12, raycast=False)], [
        text_node("Text", "AD", (0.5, 0.5), (0, 0), (w, h), size=int(h * 0.62), bold=True, color=AD_DARK)])


def item_template():
    """One event level; SelectLevelScreen places each copy and names it Level_<n>, its buttons btnPlay_<n> and btnAds_<n>."""
    play = node("btnPlay", [
        rect((0.5, 0), (0, 66), (300, 100)),
        image(ACCENT, radius=30, outline=6, outline_color=ACCENT_DARK, ShadowColor="#00000066"),
        {"type": "Button", "fields": {"onClick": [call(ITEM, "ItemLevelView", "ClickBtnPlay")]}},
    ], [text_node("Caption", "开始", (0.5, 0.5), (0, 0), (260, 84), size=54, bold=True, color=INK)], active=False)
    replay = node("btnAds", [
        rect((0.5, 0), (0, 66), (300, 100)),
        image(AD, radius=30, outline=6, outline_color=AD_DARK, ShadowColor="#00000066"),
        {"type": "Button", "fields": {"onClick": [call(ITEM, "ItemLevelView", "ClickBtnAds")]}},
    ], [ad_tag((-84, 0)), text_node("Caption", "重玩", (0.5, 0.5), (40, 0), (170, 84), size=50, bold=True)], active=False)
    opened = node("openObj", [stretch(), image(PINE_CARD, radius=40, outline=6, outline_color=PINE_DARK, ShadowColor="#00000066")], [
        node("Stars", [rect((0.5, 0.5), (0, 6), (330, 96))], [star(0, -104, 96), star(1, 0, 96), star(2, 104, 96)]),
        play, replay,
    ], active=False)
    closed = node("closeObj", [stretch(), image(LOCKED, radius=40, outline=6, outline_color=NEUTRAL_DARK)], [
        padlock((0, 12)),
        text_node("lbReach", "到达关卡 6", (0.5, 0), (0, 64), (430, 76), size=44, bold=True, color="#C9D4F2",
                  Wrap=False, ShrinkToFit=True, MinFontSize=28),
    ])
    ribbon = node("Ribbon", [rect((0.5, 1), (0, -40), (280, 76)), image(BERRY, radius=38, outline=5, outline_color=BERRY_DARK, raycast=False)], [
        text_node("lbLevel", "关卡 1", (0.5, 0.5), (0, 0), (260, 70), size=46, bold=True, outline=4, outline_color=BERRY_DARK,
                  Wrap=False, ShrinkToFit=True, MinFontSize=28),
    ])
    return node("Item", [
        rect((0.5, 1), (0, -150), (470, 300)),
        {"type": "ItemLevelView", "fields": {
            "openObj": ref(f"{ITEM}/openObj"),
            "closeObj": ref(f"{ITEM}/closeObj"),
            "stars": [ref(f"{ITEM}/openObj/Stars/Star{i}/On") for i in range(3)],
            "lbLevel": ref(f"{ITEM}/Ribbon/lbLevel", "Label"),
            "lbReach": ref(f"{ITEM}/closeObj/lbReach", "Label"),
            "btnAds": ref(f"{ITEM}/openObj/btnAds"),
            "btnPlay": ref(f"{ITEM}/openObj/btnPlay")}},
    ], [opened, closed, ribbon], active=False)


def star_bar():
    """The stars towards the next event skin: every ten stars open one."""
    return node("StarBar", [rect((0.5, 1), (0, -390), (980, 150)), image(PANEL, radius=44, outline=6, outline_color=INK)], [
        text_node("Icon", "★", (0, 0.5), (90, 0), (120, 120), size=110, color=GOLD, outline=6, outline_color=GOLD_DARK),
        text_node("Caption", "集齐 10 颗星 · 解锁史诗皮肤", (0.5, 1), (40, -38), (720, 56), size=40, bold=True, color="#C9D4F2",
                  Wrap=False, ShrinkToFit=True, MinFontSize=28),
        node("Track", [rect((0.5, 0), (-10, 42), (560, 44)), image("#141C33", radius=22, outline=4, outline_color=INK, raycast=False)], [
            node("Fill", [stretch(), image(GOLD, radius=22, raycast=False, Type="Filled", FillMethod="Horizontal", FillOrigin="Left")]),
        ]),
        text_node("Count", "0/10", (1, 0), (-110, 64), (170, 70), size=56, bold=True, color=GOLD, outline=4, outline_color=INK),
    ])


def select_level_screen(c):
    content = node("Content", [rect((0, 1), (0, 0), (0, 3000), pivot=(0.5, 1), anchor_max=(1, 1))], [item_template()])
    scroll = node("List", [
        rect((0.5, 1), (0, -490), (1020, 1220), pivot=(0.5, 1)),   # ends above the banner
        image("#0000002E", radius=40),   # takes the drags between the cards
        {"type": "ScrollRect", "fields": {"Content": ref(f"{LIST}/Content", "UiRect")}},
    ], [content])
    return node("selectLevelScreen", [
        stretch(), image(PINE, raycast=True),
        {"type": "SelectLevelScreen", "fields": {
            "progress": ref(f"{SELECT}/StarBar/Track/Fill", "Image"),
            "itemLevel": ref(ITEM, "ItemLevelView"),
            "lbStar": ref(f"{SELECT}/StarBar/Count", "Label"),
            "scroll": ref(LIST, "ScrollRect")}},
    ], [
        band(),
        text_node("Title", "圣诞活动", (0.5, 1), (60, -120), (600, 130), size=92, bold=True, outline=6, outline_color=BERRY_DARK),
        back_button([call(SELECT, "SelectLevelScreen", "ClickBtnBack")], name="btnBackSelect"),
        star_bar(),
        scroll,
    ], active=False)


def gift(pos, d=220):
    """A wrapped present: a gold box with a pine-green ribbon and bow."""
    return node("Gift", [rect((0.5, 0.5), pos, (d, d))], [
        node("Box", [rect((0.5, 0), (0, 0), (d, d * 0.72), pivot=(0.5, 0)), image(GOLD, radius=18, outline=6, outline_color=GOLD_DARK, raycast=False)]),
        node("Lid", [rect((0.5, 0), (0, d * 0.66), (d * 1.1, d * 0.2), pivot=(0.5, 0)), image(GOLD, radius=12, outline=6, outline_color=GOLD_DARK, raycast=False)]),
        node("RibbonV", [rect((0.5, 0), (0, 0), (d * 0.2, d * 0.86), pivot=(0.5, 0)), image(PINE_CARD, raycast=False)]),
        node("BowL", [rect((0.5, 0), (-d * 0.16, d * 0.84), (d * 0.3, d * 0.2), pivot=(0.5, 0)), image(PINE_CARD, radius=d * 0.1, outline=5, outline_color=PINE_DARK, raycast=False)]),
        node("BowR", [rect((0.5, 0), (d * 0.16, d * 0.84), (d * 0.3, d * 0.2), pivot=(0.5, 0)), image(PINE_CARD, radius=d * 0.1, outline=5, outline_color=PINE_DARK, raycast=False)]),
    ])


def xmas_popup(c):
    panel = node("Panel", [rect((0.5, 0.5), (0, 0), (900, 1000)), image(BERRY, radius=56, outline=8, outline_color=BERRY_DARK)], [
        node("Cap", [rect((0.5, 1), (0, -40), (900, 80)), image(SNOW, radius=40, raycast=False)]),
        *[node(f"Flake{i}", [rect((0.5, 1), (x, y), (d, d)), image("#FFFFFF59", radius=d / 2, raycast=False)])
          for i, (x, y, d) in enumerate([(-340, -180, 34), (330, -210, 26), (-300, -520, 22), (350, -470, 30), (-370, -700, 18)])],
        text_node("Title", "圣诞活动", (0.5, 1), (0, -170), (800, 130), size=96, bold=True, outline=6, outline_color=BERRY_DARK),
        gift((0, 150), d=200),
        text_node("Body", "新的圣诞关卡已开启!", (0.5, 0.5), (0, -60), (820, 90), size=58, bold=True, color=SNOW),
        text_node("Hint", "赢得星星,解锁史诗皮肤", (0.5, 0.5), (0, -140), (820, 70), size=44, color="#FFD9DC"),
        button("btnXmasPlay", "去看看", (0.5, 0), (0, 230), (560, 170), [call(POPUP, "XmasPopup", "ClickButtonPlay")], primary=True, font=76),
        button("btnCloseXmas", "稍后", (0.5, 0), (0, 80), (320, 110), [call(POPUP, "XmasPopup", "ClickButtonClose")], font=52),
    ])
    return node("xmasPopup", [stretch(), image("#000000A6"), {"type": "XmasPopup"}], [panel], active=False)
