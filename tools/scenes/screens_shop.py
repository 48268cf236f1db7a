"""The skin shop, its preview stage and the skin unlock screen.

The shop: three tabs, a grid of the tab's skins (ShopScreen places copies of the inactive item template in
rows), the chosen skin dancing on a little stage that its own camera draws into a picture at the top, and
the random unlock buttons (250 money or an ad) at the foot; the epic tab shows a note in their place.
"""
from ui_kit import *

SHOP = "UICanvas/shopScreen"
GRID = f"{SHOP}/Grid"
ITEM = f"{GRID}/Item"
UNLOCK = "UICanvas/unlockAvaScreen"
STAGE = "ShopPreview"
COIN = "#FFD23F"
COIN_DARK = "#B7791F"
AD = "#8E5CFF"
AD_DARK = "#4A2A9E"
SELECT = "#FFFFFF"

# Far below the level: only the preview camera sees the stage.
STAGE_AT = [0, -300, 0]


def coin(name, pos, d=64, anchor=(0.5, 0.5)):
    return node(name, [rect(anchor, pos, (d, d)), image(COIN, radius=d / 2, outline=6, outline_color=COIN_DARK, raycast=False)], [
        text_node("Mark", "$", (0.5, 0.5), (0, 2), (d, d), size=int(d * 0.6), bold=True, color=COIN_DARK)])


def ad_tag(name, pos, w=84, h=52, anchor=(0.5, 0.5)):
    return node(name, [rect(anchor, pos, (w, h)), image("#FFFFFF", radius=14, raycast=False)], [
        text_node("Text", "AD", (0.5, 0.5), (0, 0), (w, h), size=int(h * 0.62), bold=True, color=AD_DARK)])


def lock_badge():
    """A small padlock at the top right of a locked item."""
    return node("iconSecret", [rect((1, 1), (-34, -38), (56, 64))], [
        node("Shackle", [rect((0.5, 1), (0, -18), (36, 40)), image("#00000000", radius=18, outline=7, outline_color="#E6ECF7", raycast=False)]),
        node("Body", [rect((0.5, 0), (0, 18), (56, 38)), image("#E6ECF7", radius=9, outline=3, outline_color=INK, raycast=False)], [
            node("Hole", [rect((0.5, 0.5), (0, 0), (10, 16)), image(INK, radius=5, raycast=False)])]),
    ], active=False)


def item_template():
    """One skin of the grid; ShopScreen sizes and places each copy, and names it Item_<id>."""
    return node("Item", [
        rect((0.5, 1), (0, -95), (190, 190)),
        image(NEUTRAL, radius=30, outline=5, outline_color=NEUTRAL_DARK, ShadowColor="#00000055"),
        {"type": "Toggle", "fields": {"_group": {"ref": GRID, "component": "ToggleGroup"}}},
        {"type": "ItemShopView", "fields": {
            "ava": {"ref": f"{ITEM}/ava", "component": "Image"},
            "lbNumbAds": {"ref": f"{ITEM}/contentAdsUnlock/lbNumbAds", "component": "Label"},
            "lbLevelUnlock": {"ref": f"{ITEM}/contentLevelUnlock/lbLevelUnlock", "component": "Label"},
            "contentLevelUnlock": {"ref": f"{ITEM}/contentLevelUnlock"},
            "contentAdsUnlock": {"ref": f"{ITEM}/contentAdsUnlock"},
            "bgSelect": {"ref": f"{ITEM}/bgSelect"},
            "toggle": {"ref": ITEM, "component": "Toggle"},
            "iconSecret": {"ref": f"{ITEM}/iconSecret"},
            "contentSelect": {"ref": f"{ITEM}/contentSelect"}}},
    ], [
        node("ava", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(-26, -26)),
                     image("#FFFFFF", radius=22, raycast=False, PreserveAspect=True)]),
        node("bgSelect", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(0, 0)),
                          image("#00000000", radius=30, outline=9, outline_color=ACCENT, raycast=False)], active=False),
        lock_badge(),
        node("contentLevelUnlock", [rect((0.5, 0), (0, 28), (168, 50)), image("#0E1424D9", radius=25, raycast=False)], [
            node("lbLevelUnlock", [rect((0.5, 0.5), (0, 0), (160, 48)),
                                   label("关卡 3", size=32, bold=True, Wrap=False, ShrinkToFit=True, MinFontSize=20)])], active=False),
        node("contentAdsUnlock", [rect((0.5, 0), (0, 28), (150, 50)), image(AD, radius=25, outline=3, outline_color=AD_DARK, raycast=False)], [
            ad_tag("Tag", (-38, 0), w=60, h=36),
            node("lbNumbAds", [rect((0.5, 0.5), (30, 0), (80, 46)), label("0/1", size=32, bold=True)])], active=False),
        node("contentSelect", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(0, 0))]),
    ], active=False)


def tab(name, caption, x, on=False):
    path = f"{SHOP}/Tabs/{name}"
    return node(name, [
        rect((0.5, 0.5), (x, 0), (320, 110)),
        image(NEUTRAL, radius=34, outline=5, outline_color=NEUTRAL_DARK),
        {"type": "Toggle", "fields": {"_isOn": on, "_group": {"ref": f"{SHOP}/Tabs", "component": "ToggleGroup"},
                                      "Graphic": {"ref": f"{path}/On", "component": "Image"}}},
    ], [
        node("On", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(0, 0)), image(ACCENT, radius=34, outline=5, outline_color=ACCENT_DARK, raycast=False)],
             active=on),
        text_node("Caption", caption, (0.5, 0.5), (0, 0), (300, 100), size=54, bold=True, outline=4),
    ])


def random_button(name, method, primary, value_children):
    fill, edge = (ACCENT, ACCENT_DARK) if primary else (AD, AD_DARK)
    ink = INK if primary else TEXT
    x = -250 if primary else 250
    return node(name, [
        rect((0.5, 0), (x, 150), (440, 170)),
        image(fill, radius=52, outline=6, outline_color=edge, ShadowColor="#00000066"),
        {"type": "Button", "fields": {"onClick": [call(SHOP, "ShopScreen", method)]}},
    ], [
        text_node("Caption", "随机解锁", (0.5, 1), (0, -40), (400, 56), size=42, bold=True, color=ink),
        node("Value", [rect((0.5, 0), (0, 52), (400, 80))], value_children(ink)),
    ], active=False)


def shop_screen(c):
    # the shop's own header: only the balance, which a random unlock's price changes
    money = node("Money", [rect((1, 1), (-50, -110), (300, 100), pivot=(1, 0.5)), image("#0E1424B3", radius=50),
                           {"type": "Vortana.UI.HeaderView", "fields": {"lbMoney": {"ref": f"{SHOP}/Money/Amount", "component": "Label"}}}], [
        coin("Coin", (-110, 0), d=64),
        node("Amount", [rect((0.5, 0.5), (40, 0), (200, 90)), label("0", size=56, bold=True, color="#FFD75E", align="MiddleLeft")]),
    ])
    preview = node("Preview", [rect((0.5, 1), (0, -550), (1000, 660)), image(PANEL, radius=48, outline=6, outline_color=INK)], [
        node("Picture", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(-28, -28)), image("#FFFFFF", radius=36, raycast=False)]),
    ])
    tabs = node("Tabs", [rect((0.5, 1), (0, -960), (1020, 120)), {"type": "ToggleGroup", "fields": {"AllowSwitchOff": False}}], [
        tab("toggleCommon", "普通", -340, on=True),
        tab("toggleRare", "稀有", 0),
        tab("toggleEpic", "史诗", 340),
    ])
    marker = node("imgSelect", [rect(anchor=(0, 0), anchor_max=(1, 1), size=(22, 22)),
                                image("#FFFFFF22", radius=36, outline=10, outline_color=SELECT, raycast=False)], active=False)
    grid = node("Grid", [rect((0.5, 1), (0, -1035), (1010, 606), pivot=(0.5, 1)), {"type": "ToggleGroup", "fields": {"AllowSwitchOff": True}}],
                [item_template(), marker])
    by_money = random_button("btnUnlockByMoney", "ClickUnlockbyMoney", True, lambda ink: [
        coin("Coin", (-60, 0), d=62),
        node("Price", [rect((0.5, 0.5), (40, 0), (160, 80)), label("250", size=60, bold=True, color=ink)])])
    by_ads = random_button("btnUnlockByAds", "ClickUnlockByAds", False, lambda ink: [
        ad_tag("Tag", (-70, 0), w=96, h=58),
        node("Free", [rect((0.5, 0.5), (50, 0), (160, 80)), label("免费", size=56, bold=True, color=ink)])])
    note = node("noteEpic", [rect((0.5, 0), (0, 150), (960, 170)), image("#0E1424CC", radius=50, raycast=False)], [
        text_node("Text", "史诗皮肤来自圣诞活动的星星", (0.5, 0.5), (0, 0), (900, 150), size=48, bold=True, color="#FFD75E")], active=False)
    return node("shopScreen", [
        stretch(), image("#17213D", raycast=True),
        {"type": "ShopScreen", "fields": {
            "itemView": {"ref": ITEM, "component": "ItemShopView"},
            "characterContent": {"ref": f"{STAGE}/Anchor"},
            "imgSelect": {"ref": f"{GRID}/imgSelect"},
            "btnUnlockByAds": {"ref": f"{SHOP}/btnUnlockByAds", "component": "Button"},
            "btnUnlockByMoney": {"ref": f"{SHOP}/btnUnlockByMoney", "component": "Button"},
            "noteEpic": {"ref": f"{SHOP}/noteEpic"},
            "toggleCommon": {"ref": f"{SHOP}/Tabs/toggleCommon", "component": "Toggle"},
            "toggleRare": {"ref": f"{SHOP}/Tabs/toggleRare", "component": "Toggle"},
            "toggleEpic": {"ref": f"{SHOP}/Tabs/toggleEpic", "component": "Toggle"},
            "group": {"ref": GRID, "component": "ToggleGroup"},
            "previewRoot": {"ref": STAGE},
            "previewCamera": {"ref": f"{STAGE}/Camera", "component": "Camera"},
            "previewImage": {"ref": f"{SHOP}/Preview/Picture", "component": "Image"}}},
    ], [
        text_node("Title", "皮肤商店", (0.5, 1), (0, -110), (560, 120), size=80, bold=True, outline=5),
        back_button([call("GameManager", "UIManager", "CloseShopScreen")]),
        money, preview, tabs, grid, by_money, by_ads, note,
    ], active=False)


def shop_preview():
    """The preview stage, far from the level: its camera, a round stand, the model's anchor and its shadow."""
    anchor = f"{STAGE}/Anchor"
    return {"name": STAGE, "position": STAGE_AT, "active": False, "children": [
        {"name": "Camera", "position": [0, 1.05, -4.9], "rotation": [5, 0, 0], "components": [
            {"type": "Camera", "fields": {"FieldOfView": 30, "ClearFlags": "Gradient", "BackgroundTop": "#3A5690",
                                          "BackgroundBottom": "#1B2440", "Depth": -1, "FarClipPlane": 20, "NearClipPlane": 0.3}}]},
        {"name": "Stand", "position": [0, -0.06, 0], "scale": [2.4, 0.12, 2.4], "components": [
            {"type": "MeshRenderer", "fields": {"Primitive": "Cylinder", "materials": [{"asset": "Material/Shop/Stand"}],
                                                "CastShadows": False}}]},
        {"name": "Shadow", "position": [0, 0.005, 0], "scale": [1.3, 0.01, 1.3], "components": [
            {"type": "MeshRenderer", "fields": {"Primitive": "Cylinder", "materials": [{"asset": "Material/Shop/Shadow"}],
                                                "CastShadows": False, "ReceiveShadows": False}},
            {"type": "ShadowShop", "fields": {"body": {"ref": anchor}}}]},
        {"name": "Anchor", "rotation": [0, 180, 0]},
    ]}


def unlock_screen(c):
    normal = node("normalObj", [stretch()], [
        node("btnClaim", [rect((0.5, 0.5), (0, -430), (620, 180)),
                          image(ACCENT, radius=54, outline=6, outline_color=ACCENT_DARK, ShadowColor="#00000066"),
                          {"type": "Button", "fields": {"onClick": [call(UNLOCK, "UnlockAvaScreen", "ClickBtnClaim")]}}], [
            ad_tag("Tag", (-170, 0), w=104, h=62),
            text_node("Caption", "领取", (0.5, 0.5), (50, 0), (300, 120), size=76, bold=True, color=INK)]),
        button("btnClose", "不用了", (0.5, 0.5), (0, -620), (360, 120), [call(UNLOCK, "UnlockAvaScreen", "ClickBtnNo")], font=52),
    ])
    gift = node("giftObj", [stretch()], [
        text_node("Note", "免费礼物!", (0.5, 0.5), (0, -290), (800, 100), size=64, bold=True, color="#FFD75E", outline=4),
        button("btnClose", "领取", (0.5, 0.5), (0, -450), (620, 180), [call(UNLOCK, "UnlockAvaScreen", "ClickBtnClaimNoAds")],
               primary=True, font=76),
    ], active=False)
    return node("unlockAvaScreen", [
        stretch(), image("#0B1020F2", raycast=True),
        {"type": "UnlockAvaScreen", "fields": {
            "ava": {"ref": f"{UNLOCK}/ava", "component": "Image"},
            "normalObj": {"ref": f"{UNLOCK}/normalObj"},
            "giftObj": {"ref": f"{UNLOCK}/giftObj"}}},
    ], [
        text_node("Title", "新皮肤!", (0.5, 0.5), (0, 680), (1000, 160), size=110, bold=True, color=ACCENT, outline=8),
        node("Glow", [rect((0.5, 0.5), (0, 180), (860, 860)), image("#FFB42422", radius=430, raycast=False)], [
            node("Ring", [rect((0.5, 0.5), (0, 0), (720, 720)), image("#FFD75E2E", radius=360, raycast=False)])]),
        node("ava", [rect((0.5, 0.5), (0, 180), (640, 640)), image("#FFFFFF", radius=40, raycast=False, PreserveAspect=True)]),
        normal, gift,
    ], active=False)
