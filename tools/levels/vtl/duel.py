"""The duel's opponents: Player/Bot, a hero body driven by BotPvp, and its hit zone.

The bot is the hero's body (rigid body, capsule, trail, landing corrector, check points, bar holder) with
BotPvp in place of the player's controller and one more child, HitZone: a trigger a little larger than the
body, whose BotCheckCollision decides who hurts whom when the bot and a hero body touch. The level sets the
hero it aims at and the wall it clings to when the match opens.
"""

from .common import comp, node, nested, ref, GAMEPLAY_Z
from . import hero as H

BOT_PATH = "Player/Bot"
BOT_CHILDREN = H.HERO_CHILDREN + 1   # the hit zone (none of the names holds "Player": a skin reload keeps them)
ZONE = {"IsTrigger": True, "Size": [1.1, 2.1, 1.1], "Center": [0, 0.05, 0]}


def bot():
    body = H.hero()
    controller = next(c for c in body["components"] if c["type"] == "PlayerController")
    fields = dict(controller["fields"])
    fields.update({"isBot": True, "numbObjectInPlayer": BOT_CHILDREN, "TIME_SEE": 0.5})
    controller["type"], controller["fields"] = "BotPvp", fields
    body["name"] = "Bot"
    bar = next(ch for ch in body["children"] if ch["name"] == "HpBar")
    body["children"][body["children"].index(bar)] = H.hp_bar(H.HP_BOT, name="BOT")
    body["children"].append(node("HitZone", layer="Ignore Raycast", components=[
        comp("BoxCollider", ZONE), comp("BotCheckCollision")]))
    return body


def bot_instance(name, x, y, wall, facing):
    """A bot clinging to the wall at `wall` (a path in the level), facing +1 (right wall) or -1 (left wall),
    in the arena with the hero at "Hero"."""
    return nested(BOT_PATH, name=name, pos=(x, y, GAMEPLAY_Z), rot=(0, -90, 0), scale=None if facing > 0 else (1, 1, -1),
                  overrides={".": {"components": {"BotPvp": {"lastTarget": ref(wall), "player": ref("Hero", "PlayerController")}}},
                             "HpBar": {"active": True}})


def machine():
    """The arena's duel controller (PvpMachine): the bots register with it, and it gives out their turns."""
    return node("PvpMachine", components=[comp("PvpMachine")])
