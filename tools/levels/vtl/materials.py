"""Materials: stone surfaces, the web and trail, the death grey-outs, backgrounds and every skin's colours."""

import struct
import zlib

# ---------------------------------------------------------------- surfaces
# Neutral stone, a lighter top/face so the block reads as bevelled, and one bright warm line on the side
# the hero lands on. Hazards (spikes, lightning) own the saturated yellow and cyan, so the line stays cream.
STONE = {
    "Surface/Stone": {"color": "#6B6761"},
    "Surface/StoneFace": {"color": "#858079"},
    "Surface/StoneTop": {"color": "#9E978C"},
    "Surface/StoneDark": {"color": "#4E4B47"},
    "Surface/EdgeLine": {"shader": "unlit", "color": "#FFE8A3"},
}

# ---------------------------------------------------------------- hero shared
HERO_SHARED = {
    "Hero/Eye": {"color": "#F7FAFF", "emission": "#2A2E36"},
    # white lenses vanish on a white or pale suit: those skins wear dark ones
    "Hero/EyeDark": {"color": "#1B2130", "emission": "#0A0D14"},
    "Hero/Web": {"shader": "unlit", "color": "#FFFFFF"},
    "Hero/Trail": {"shader": "unlit", "blend": "additive", "color": "#A8C8FF"},
    "Hero/Arrow": {"shader": "unlit", "blend": "transparent", "color": "#FFFFFFD9"},
    "Hero/HitGlow": {"shader": "unlit", "blend": "transparent", "color": "#FFFFFF9E"},
}

# ---------------------------------------------------------------- deaths
# "_GrayFactor" starts at 0.3 and the game raises it to 1 over half a second; the colours are the
# characters' own so the first frame of the grey-out does not jump.
DEATH = {
    "PlayerDie": {"shader": "greyOut", "color": "#3F63C9", "floats": {"_GrayFactor": 0.3}},
    "EnemyDie": {"shader": "greyOut", "color": "#C2473A", "floats": {"_GrayFactor": 0.3}},
    "BossDie": {"shader": "greyOut", "color": "#8A4FB8", "floats": {"_GrayFactor": 0.3}},
}

# The duel bot paints its model's hit-layer mesh (the chest band) with this: warm, like every opponent.
BOT = {"M_Bot": {"color": "#D8452F"}}

# ---------------------------------------------------------------- backgrounds
# Vertical gradients (top, bottom), desaturated and darker than the gameplay plane; one per look.
BACKGROUNDS = {
    1: ("#272A33", "#67656B"),   # slate
    2: ("#1B3238", "#4F6D6C"),   # teal hall
    3: ("#2C2340", "#675A78"),   # plum evening
    4: ("#2F2A24", "#6F6558"),   # warm warehouse
    5: ("#17222E", "#3F5366"),   # night steel
    6: ("#2A1E2A", "#6B4F5E"),   # duel arena
    7: ("#16283A", "#8FA9C2"),   # snow night
}


def background_material(i):
    return f"BG/RandomBG_{i}"


def background_texture(i):
    """Asset path of the gradient picture (the file is this plus .png)."""
    return f"Material/BG/Gradient_{i}"


def gradient_png(top_hex, bottom_hex, height=256, width=4):
    """An RGB PNG whose rows run from the top colour to the bottom one."""
    def rgb(h):
        h = h.lstrip("#")
        return tuple(int(h[i:i + 2], 16) for i in (0, 2, 4))
    t, b = rgb(top_hex), rgb(bottom_hex)
    raw = bytearray()
    for y in range(height):
        f = y / (height - 1)
        # a slight ease so the light gathers near the horizon
        f = f * f * (3 - 2 * f) * 0.35 + f * 0.65
        px = bytes(round(t[c] + (b[c] - t[c]) * f) for c in range(3))
        raw.append(0)
        raw.extend(px * width)

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def backdrop_material(i):
    return f"BG/Silhouette_{i}"


def backdrop_color(top_hex, bottom_hex):
    """Silhouettes at depth: a little darker than the gradient's middle, never busier than the foreground."""
    def rgb(h):
        h = h.lstrip("#")
        return [int(h[i:i + 2], 16) for i in (0, 2, 4)]
    t, b = rgb(top_hex), rgb(bottom_hex)
    m = [(t[c] * 0.55 + b[c] * 0.45) * 0.82 for c in range(3)]
    return "#" + "".join(f"{round(x):02X}" for x in m)


# ---------------------------------------------------------------- skins
# suit, accent (gloves, boots, chest band), trim (the web lines on the suit), glow (emissive trim of rare and
# epic skins, or None). The hero is the only saturated cool colour on screen, so main skins stay cool or
# neutral; the Christmas skins are festive.
SKINS = {
    1: ("#2F6BFF", "#1A2F80", "#F4F7FF", None),
    2: ("#14B8A6", "#0B4F4A", "#E8FFFB", None),
    3: ("#7C4DFF", "#2E1A6B", "#F1EBFF", None),
    4: ("#1C2440", "#0A0F1F", "#5CE1FF", "#5CE1FF"),
    5: ("#5BC236", "#1F4A12", "#F2FFE8", None),
    6: ("#38BDF8", "#0C4A6E", "#FFFFFF", None),
    7: ("#4338CA", "#1E1B4B", "#C7D2FE", None),
    8: ("#E9EEF5", "#3B4455", "#FFC83D", "#FFC83D"),
    9: ("#34D399", "#065F46", "#ECFDF5", None),
    10: ("#1E3A8A", "#0F1B40", "#FACC15", None),
    11: ("#C026D3", "#4A0D55", "#FDF4FF", None),
    12: ("#16181D", "#050608", "#B56CFF", "#B56CFF"),
    13: ("#64748B", "#1E293B", "#E2E8F0", None),
    14: ("#0EA5E9", "#0C3B5A", "#F0F9FF", None),
    15: ("#15803D", "#052E16", "#BBF7D0", None),
    16: ("#94A3B8", "#334155", "#67E8F9", "#67E8F9"),
    17: ("#6D28D9", "#2E1065", "#FDE68A", None),
    18: ("#BAE6FD", "#075985", "#0369A1", None),
    19: ("#F5F5F5", "#C81E3A", "#C81E3A", "#FF5A6E"),   # candy cane
    20: ("#166534", "#0A2E1A", "#FFD34D", "#FFD34D"),   # pine and gold
    21: ("#E0F2FE", "#7DD3FC", "#FFFFFF", "#BAF2FF"),   # snow
    22: ("#A0643C", "#5A341C", "#FFF4E0", "#FFE2B0"),   # gingerbread
    23: ("#7A4E2D", "#3B2414", "#E8D9C5", "#FF4D4D"),   # reindeer
    24: ("#22D3EE", "#0E4C5C", "#F0FDFF", "#A5F3FC"),   # frost
}

# Skin 14's body mesh carries a second material: a glossy sheen drawn over the suit.
SKIN14_SHEEN = "#FFFFFF38"


def skin_ids(root):
    """The skins the game can put on: the main and event lists of the tuning asset, in that order."""
    import json
    import os
    path = os.path.join(root, "assets", "Config", "GameConfig.asset.json")
    with open(path, encoding="utf-8") as f:
        text = "".join(line for line in f if not line.lstrip().startswith("//"))
    fields = json.loads(text)["fields"]
    ids = [s["skinID"] for s in fields["skinDataMain"]] + [s["skinID"] for s in fields["skinDataXmas"]]
    if len(set(ids)) != len(ids):
        raise SystemExit(f"{path}: a skin identifier appears twice in the skin lists: {ids}")
    return ids


def palette(skin):
    """The skin's colours; a skin added to the tuning asset before it has its own gets a derived blue-green one."""
    if skin in SKINS:
        return SKINS[skin]
    import colorsys
    h = (0.55 + 0.13 * skin) % 1.0
    def hexc(h, s, v):
        return "#" + "".join(f"{round(c * 255):02X}" for c in colorsys.hsv_to_rgb(h, s, v))
    return (hexc(h, 0.75, 0.9), hexc(h, 0.8, 0.35), "#F4F7FF", None)


def _luminance(hex_colour):
    h = hex_colour.lstrip("#")
    r, g, b = (int(h[i:i + 2], 16) / 255 for i in (0, 2, 4))
    return 0.2126 * r + 0.7152 * g + 0.0722 * b


def eye_material(skin):
    """The eye lenses: white, or dark on a suit pale enough to swallow white ones."""
    return "Material/Hero/EyeDark" if _luminance(palette(skin)[0]) > 0.72 else "Material/Hero/Eye"


def skin_dir(skin):
    return f"Skins/Player_{skin}"


def skin_materials(skin):
    suit, accent, trim, glow = palette(skin)
    d = skin_dir(skin)
    out = {
        f"{d}/Suit": {"color": suit},
        f"{d}/Accent": {"color": accent},
        f"{d}/Trim": {"color": trim} if glow is None else {"color": trim, "emission": glow},
    }
    if skin == 14:
        out[f"{d}/Sheen"] = {"shader": "unlit", "blend": "transparent", "color": SKIN14_SHEEN}
    return out


def all_materials(skins):
    """Every material file, by asset path under Material/ (without the extension)."""
    out = {}
    out.update(STONE)
    out.update(HERO_SHARED)
    out.update(DEATH)
    out.update(BOT)
    for i, (top, bottom) in BACKGROUNDS.items():
        out[background_material(i)] = {"shader": "unlit", "color": "#FFFFFF", "texture": background_texture(i)}
        out[backdrop_material(i)] = {"color": backdrop_color(top, bottom)}
    for s in skins:
        out.update(skin_materials(s))
    return out
