"""The duel's search screen (findPvpScreen): the player's card against two opponent slots, the find button
(with the ad icon when the day's tries are spent), the timer while the search runs, and the way back."""

from ui_kit import *

CARD = "#22305A"
VS = "#FF5A4E"


def _card(name, title, picture, y, x=0, active=True):
    """A player card: a rounded frame, the avatar picture and a name under it."""
    return node(name, [rect((0.5, 1), (x, y), (300, 380), pivot=(0.5, 1)), image(CARD, radius=40, outline=6, outline_color=INK, raycast=False)], [
        node(picture, [rect((0.5, 1), (0, -30), (240, 240), pivot=(0.5, 1)),
                       image("#FFFFFF", radius=24, raycast=False, PreserveAspect=True)]),
        text_node("Name", title, (0.5, 0), (0, 50), (280, 70), size=48, bold=True, outline=4),
    ], active=active)


def _slot(name, x):
    """An opponent slot: a card with a question mark while searching; the found opponent's card over it."""
    return node(f"Slot{name[-1]}", [rect((0.5, 1), (x, -1180), (300, 380))], [
        node("Unknown", [stretch(), image("#141C33", radius=40, outline=6, outline_color=INK, raycast=False)], [
            text_node("Mark", "?", (0.5, 0.5), (0, 20), (200, 200), size=180, bold=True, color="#3A4C7C")]),
        node(name, [stretch()], [_card("Card", "对手", "Ava", 0)], active=False),
    ])


def find_pvp_screen(c):
    f = f"{c}/findPvpScreen"
    find_button = button("btnFind", "寻找对手", (0.5, 0), (0, 340), (620, 190),
                         [call(f, "Vortana.UI.FindPvpScreen", "ClickFind")], primary=True, font=76)
    find_button["children"].append(
        node("iconAdsFind", [rect((1, 1), (-30, -20), (110, 70)), image("#FFFFFF", radius=35, outline=4, outline_color=INK, raycast=False)], [
            text_node("Text", "AD", (0.5, 0.5), (0, 1), (110, 70), size=42, bold=True, color=INK)], active=False))
    screen_node = screen("findPvpScreen", [
        text_node("Title", "对战 · 寻找对手", (0.5, 1), (0, -300), (1000, 140), size=80, bold=True, outline=5),
        _card("Player", "你", "Ava", -430),
        text_node("Vs", "VS", (0.5, 1), (0, -920), (300, 140), size=120, bold=True, color=VS, outline=8),
        _slot("bot1", -200),
        _slot("bot2", 200),
        node("contentFind", [stretch()], [find_button]),
        node("contentTime", [stretch()], [
            text_node("Searching", "寻找中…", (0.5, 0), (0, 470), (700, 90), size=60, bold=True, color="#C9D4F2", outline=4),
            node("Timer", [rect((0.5, 0), (0, 320), (360, 130)), image("#0E1424E6", radius=50, outline=5, outline_color=INK, raycast=False)], [
                text_node("lbTime", "00:00", (0.5, 0.5), (0, 0), (340, 120), size=90, bold=True, color=ACCENT, outline=5)]),
        ], active=False),
        back_button([call(f, "Vortana.UI.FindPvpScreen", "ClickBack")]),
    ], background="#17213DF2", covers=True)
    screen_node["components"].append({"type": "Vortana.UI.FindPvpScreen", "fields": {
        "bot1": ref(f"{f}/Slot1/bot1"), "bot2": ref(f"{f}/Slot2/bot2"),
        "ava1": ref(f"{f}/Player/Ava", "Image"),
        "ava2": ref(f"{f}/Slot1/bot1/Card/Ava", "Image"),
        "ava3": ref(f"{f}/Slot2/bot2/Card/Ava", "Image"),
        "contentFind": ref(f"{f}/contentFind"),
        "contentTime": ref(f"{f}/contentTime"),
        "lbTime": ref(f"{f}/contentTime/Timer/lbTime", "Label"),
        "iconAdsFind": ref(f"{f}/contentFind/btnFind/iconAdsFind"),
    }})
    return screen_node
