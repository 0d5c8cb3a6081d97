#!/usr/bin/env python3
"""Writes the pictures and templates of the dolls that share the Default Doll's skeleton.

Each doll gets its fourteen part pictures (assets/sprites/dolls/dollN/) and its template
(assets/prefabs/dolls/dollN.json), which overrides the skeleton's masses, collider sizes and
forces only where the doll differs. Deterministic; run it again after editing a doll below.
Usage: python3 tools/art/make_dolls.py
"""

import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
INK = "#2B2118"
W = 7  # outline, the same as the hand-drawn dolls


def shade(colour, f=0.82):
    """The darker twin used for the Left parts, which sit behind."""
    r, g, b = (int(colour[i:i + 2], 16) for i in (1, 3, 5))
    return "#%02X%02X%02X" % (int(r * f), int(g * f), int(b * f))


def svg(w, h, body, pivot=None, x0=0, y0=0):
    piv = f' data-pivot="{pivot[0]} {pivot[1]}"' if pivot else ""
    return f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{x0} {y0} {w} {h}"{piv}>\n{body}</svg>\n'


def rect(x, y, w, h, rx, fill, stroke=W, extra=""):
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}" fill="{fill}" stroke="{INK}" stroke-width="{stroke}"{extra}/>\n'


def plain(x, y, w, h, fill, rx=0, opacity=None):
    op = f' opacity="{opacity}"' if opacity else ""
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}" fill="{fill}"{op}/>\n'


def circle(cx, cy, r, fill, stroke=W):
    s = f' stroke="{INK}" stroke-width="{stroke}"' if stroke else ""
    return f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}"{s}/>\n'


def path(d, fill="none", stroke=W, cap="round", colour=INK, extra=""):
    s = f' stroke="{colour}" stroke-width="{stroke}" stroke-linecap="{cap}" stroke-linejoin="round"' if stroke else ""
    return f'<path d="{d}" fill="{fill}"{s}{extra}/>\n'


# ---------------------------------------------------------------- parts shared by every doll

def torso_width(d, base):
    return int(base * d.get("girth", 1.0))


def hip(d):
    w = torso_width(d, 124)
    h = 84 if d.get("girth", 1.0) < 1.2 else 96
    body = rect(5, 5, w - 10, h - 10, 22 + (w - 124) // 4, d["pants"])
    if d.get("belt"):
        body += plain(8, 8, w - 16, 16, d["belt"])
        body += rect(w // 2 - 10, 7, 20, 19, 3, "#F4C542", 4)
    body += d.get("hip_extra", lambda w, h: "")(w, h)
    return svg(w, h, body)


def spine(d):
    w = torso_width(d, 112)
    h = 96
    body = rect(5, 5, w - 10, h - 10, 20 + (w - 112) // 3, d["shirt"])
    body += d.get("spine_extra", lambda w, h: "")(w, h)
    return svg(w, h, body, (w // 2, 88))


def chest(d):
    w = torso_width(d, 124)
    h = 120
    body = rect(5, 5, w - 10, h - 10, 26 + (w - 124) // 3, d["shirt"])
    body += d.get("chest_extra", lambda w, h: "")(w, h)
    return svg(w, h, body, (w // 2, 112))


def arm(d, left):
    c = shade(d["sleeve"]) if left else d["sleeve"]
    w = 50 + d.get("limb_extra", 0)
    body = rect(5, 4, w - 10, 104, (w - 10) // 2, c)
    body += plain(9, 78, w - 18, 10, shade(c, 0.85))
    body += d.get("arm_extra", lambda c, w: "")(c, w)
    return svg(w, 112, body, (w // 2, 12))


def hand(d, left):
    c = shade(d["hand"]) if left else d["hand"]
    fore = shade(d.get("forearm", d["hand"])) if left else d.get("forearm", d["hand"])
    body = rect(7, 4, 32, 86, 16, fore)
    body += circle(23, 95, 19, c)
    body += path("M12 92 q11 -8 22 0", stroke=4, colour=shade(c, 0.8))
    return svg(46, 118, body, (23, 12))


def leg(d, left):
    c = shade(d["pants"]) if left else d["pants"]
    w = 60 + d.get("limb_extra", 0) + d.get("baggy", 0)
    body = rect(5, 4, w - 10, 132, 22, c)
    body += path(f"M{w - 20} 20 L{w - 20} 120", stroke=4, colour=shade(c, 0.85))
    body += d.get("leg_extra", lambda c, w: "")(c, w)
    return svg(w, 140, body, (w // 2, 14))


def knee(d, left):
    if not left and d.get("peg_leg"):
        # A wooden peg below the right knee: the pirate's silhouette from the side.
        body = path("M17 6 H37 L31 136 H23 Z", fill="#B5793F", stroke=W)
        body += path("M27 20 L27 120", stroke=3, colour="#8A5A2B")
        body += plain(15, 8, 24, 14, shade(d["pants"]), 4)
        return svg(54, 140, body, (27, 12))
    c = shade(d["pants"]) if left else d["pants"]
    w = 54 + d.get("limb_extra", 0) + d.get("baggy", 0)
    body = rect(5, 4, w - 10, 132, 20, c)
    body += plain(9, 112, w - 18, 10, shade(c, 0.85))
    body += d.get("knee_extra", lambda c, w: "")(c, w)
    return svg(w, 140, body, (w // 2, 12))


def foot(d, left):
    if not left and d.get("peg_leg"):
        body = circle(22, 14, 9, "#8A5A2B", 5)
        return svg(90, 44, body, (22, 10))
    c = shade(d["shoe"]) if left else d["shoe"]
    body = path("M6 6 H44 Q84 10 86 30 Q86 40 76 40 H10 Q4 40 4 32 Z", fill=c)
    body += plain(6, 32, 78, 6, d.get("sole", shade(c, 0.7)))
    return svg(90, 44, body, (22, 10))


def head(d):
    skin = d["skin"]
    body = rect(40, 88, 30, 30, 0, skin)
    if d.get("box_head"):
        body += rect(8, 8, 94, 86, 16, skin)
    else:
        body += circle(55, 52, 46, skin)
    body += d["face"]()
    # Room around the head for hats, helmets and antennas.
    return svg(158, 150, body, (55, 116), -24, -28)


def default_face(eye=INK):
    return (circle(74, 50, 6, eye, 0) + circle(92, 50, 5, eye, 0)
            + path("M70 74 q12 10 24 -2", stroke=5)
            + circle(34, 58, 9, "#D4B08C", 4))


# ---------------------------------------------------------------- the dolls

def robo_face():
    return (rect(56, 34, 46, 26, 8, "#2B3A45", 5)
            + circle(72, 47, 6, "#6FE3F0", 0) + circle(90, 47, 5, "#6FE3F0", 0)
            + plain(62, 72, 34, 10, "#5B6670", 3)
            + path("M68 72 V82 M76 72 V82 M84 72 V82 M92 72 V82", stroke=3)
            + circle(28, 52, 10, "#C6CED6", 5)
            + path("M55 8 V-10", stroke=5)
            + circle(55, -14, 7, "#E2483D", 4)
            + circle(22, 22, 4, "#C6CED6", 0))


def rivets(w, h, colour="#C6CED6"):
    return "".join(circle(x, y, 4, colour, 2) for x in (16, w - 16) for y in (16, h - 16))


def robo_chest(w, h):
    return (rivets(w, h) + rect(w // 2 - 18, 36, 40, 34, 6, "#2B3A45", 5)
            + circle(w // 2 - 6, 53, 6, "#6FE3F0", 0) + circle(w // 2 + 10, 53, 5, "#F4C542", 0))


def robo_spine(w, h):
    return path(f"M14 30 H{w - 14} M14 52 H{w - 14} M14 74 H{w - 14}", stroke=4, colour="#5B6670")


def robo_limb(c, w):
    return path(f"M8 40 H{w - 8} M8 70 H{w - 8}", stroke=4, colour=shade(c, 0.7))


def biker_face():
    # A full-face helmet over the whole head, visor down: the biker's round silhouette.
    return (path("M6 60 Q4 2 56 2 Q108 2 106 60 L106 92 Q80 100 40 94 Q8 90 6 60 Z", fill="#C8302A")
            + path("M56 30 Q96 28 104 40 L104 70 Q80 74 56 68 Z", fill="#27313A", stroke=5)
            + path("M64 36 Q84 34 96 42", stroke=5, colour="#8FA3B3")
            + path("M10 54 Q30 48 50 54", stroke=8, colour="#FFFFFF")
            + circle(34, 28, 7, "#FFFFFF", 0).replace('/>', ' opacity="0.4"/>'))


def biker_chest(w, h):
    return (path(f"M{w // 2 + 8} 8 L{w // 2 + 8} 112", stroke=5, colour="#8D98A3")
            + path(f"M{w // 2 - 30} 10 L{w // 2 - 8} 44 L{w // 2 - 20} 60", stroke=5)
            + circle(w // 2 + 24, 40, 5, "#C6CED6", 2) + circle(w // 2 + 24, 70, 5, "#C6CED6", 2))


def pirate_face():
    return (circle(74, 50, 6, INK, 0)
            + path("M60 40 L100 36", stroke=4)
            + circle(92, 50, 10, INK, 0)
            + path("M40 64 Q56 112 80 104 Q104 100 104 66 Q90 80 70 78 Q52 80 40 64 Z", fill="#5A2E1A", stroke=5)
            + path("M74 86 q10 6 18 0", stroke=4, colour="#F2C9A0")
            + path("M-6 34 Q10 34 20 20 Q54 -20 92 14 Q104 24 118 22 Q112 44 56 40 Q10 42 -6 34 Z", fill="#2B2118",
                   stroke=4, colour="#4A3A2A")
            + circle(58, 18, 7, "#F3EEDC", 0) + path("M52 26 L64 26", stroke=3, colour="#F3EEDC"))


def stripes(w, h, colour):
    return "".join(plain(8, y, w - 16, 10, colour) for y in range(24, h - 12, 22))


def pirate_chest(w, h):
    return (stripes(w, h, "#FFF6E4")
            + path(f"M{w // 2 + 14} 8 L{w // 2 + 30} 112 L{w - 10} 112 L{w - 10} 30 Z", fill="#6B4226", stroke=5)
            + path(f"M16 86 L{w - 10} 80", stroke=10, colour="#B5793F"))


def pirate_spine(w, h):
    return stripes(w, h, "#FFF6E4") + plain(8, 60, w - 16, 18, "#E2483D")


def hiphop_face():
    # A cap worn backwards: the bill sticks out behind the head.
    return (default_face()
            + path("M10 44 Q12 4 58 4 Q100 6 102 44 Z", fill="#3E8FE0", stroke=6)
            + path("M14 40 L-8 42 Q-8 52 14 50 Z", fill="#2F6FB0", stroke=5)
            + circle(58, 8, 5, "#F4C542", 3))


def hiphop_chest(w, h):
    return (path(f"M{w // 2 - 20} 8 Q{w // 2 + 6} 64 {w // 2 + 32} 8", stroke=7, colour="#F4C542")
            + circle(w // 2 + 6, 58, 11, "#F4C542", 5)
            + plain(w // 2 - 22, 78, 52, 30, shade("#8E4FB5", 0.85), 8))


def mrfat_face():
    return (circle(74, 50, 6, INK, 0) + circle(92, 50, 5, INK, 0)
            + path("M62 70 Q76 62 84 70 Q92 62 106 70 Q98 80 84 74 Q72 80 62 70 Z", fill="#4A3A2A", stroke=3)
            + path("M74 86 q10 6 20 -2", stroke=4)
            + circle(34, 58, 9, "#D4B08C", 4)
            + path("M14 40 Q16 24 26 20", stroke=6, colour="#7A5A3A")
            + circle(66, 22, 7, "#FFFFFF", 0).replace('/>', ' opacity="0.35"/>'))


def mrfat_chest(w, h):
    return (path(f"M{w // 2 - 8} 8 L{w // 2 + 8} 56 L{w // 2 + 24} 8 Z", fill="#FFF6E4", stroke=4)
            + path(f"M{w // 2 + 8} 20 L{w // 2 + 2} 46 L{w // 2 + 8} 56 L{w // 2 + 14} 46 Z", fill="#E2483D", stroke=3)
            + circle(w // 2 + 30, 74, 5, INK, 0) + circle(w // 2 + 30, 96, 5, INK, 0)
            + path(f"M22 30 q24 -12 48 0", stroke=6, colour="#C6CED6"))


def mrfat_spine(w, h):
    return path(f"M14 40 Q{w // 2} 96 {w - 14} 40", stroke=5, colour=shade("#6A7480", 0.8)) + circle(w // 2 + 30, 48, 5, INK, 0)


def robo_insides():
    """What a broken robot part shows instead of a bone: rods, gears and wiring, on the bones' own frames."""
    wire = lambda d, c: path(d, stroke=4, colour=c)
    return {
        "HipBone": svg(110, 70, rect(10, 12, 90, 46, 10, "#5B6670", 5) + circle(55, 35, 16, "#C6CED6", 5)
                       + circle(55, 35, 5, INK, 0) + wire("M18 20 Q30 60 46 56", "#E2483D")),
        "SpineBone": svg(60, 90, rect(20, 6, 20, 80, 6, "#C6CED6", 5) + wire("M14 10 Q4 46 16 84", "#F4C542")
                         + wire("M46 10 Q56 46 44 84", "#E2483D"), (30, 86)),
        "ChestBone": svg(100, 100, rect(10, 10, 80, 82, 8, "#3A6B4A", 5) + rect(24, 22, 22, 18, 3, INK, 0)
                         + rect(56, 50, 22, 18, 3, INK, 0) + wire("M35 40 L35 60 L56 60", "#F4C542")
                         + wire("M67 50 L67 30 L46 30", "#E2483D") + circle(30, 76, 6, "#6FE3F0", 0), (50, 94)),
        "HeadBone": svg(100, 110, rect(14, 10, 72, 84, 12, "#5B6670", 6) + circle(36, 46, 10, "#E2483D", 0)
                        + circle(64, 46, 10, "#6FE3F0", 0) + wire("M30 74 H70", "#F4C542")
                        + rect(40, 92, 20, 14, 3, "#C6CED6", 4), (50, 104)),
        "LimbBone": svg(40, 110, rect(13, 6, 14, 98, 6, "#C6CED6", 5) + circle(20, 12, 8, "#5B6670", 4)
                        + circle(20, 98, 8, "#5B6670", 4) + wire("M8 20 Q2 56 10 92", "#E2483D"), (20, 6)),
        "FootBone": svg(80, 34, rect(8, 8, 64, 20, 6, "#C6CED6", 5) + circle(20, 18, 5, INK, 0), (20, 10)),
    }


# Body figures are multipliers of the Default Doll's; forces are the doll's own.
DOLLS = {
    2: dict(
        name="Robo", price=2000, comment="Robo: the shared skeleton in heavier metal; its joints give way sooner, so it sheds parts.",
        skin="#8D98A3", shirt="#8D98A3", sleeve="#7D8893", hand="#C6CED6", forearm="#7D8893", pants="#6A7480",
        shoe="#4B545C", box_head=True, face=robo_face, chest_extra=robo_chest, spine_extra=robo_spine,
        arm_extra=robo_limb, leg_extra=robo_limb, mass=1.35, insides=robo_insides,
        doll=dict(mainColor="#FFFFFFFF", alterColor="#D6DCE2FF", partBreakForce=40, partJointBreakForce=2300, minDamage=14,
                  pushForce=210, holderBreakForce=1800)),
    4: dict(
        name="Biker", price=2500, comment="Biker: the shared skeleton in leathers and a full-face helmet.",
        skin="#F2C9A0", shirt="#2E2A2B", sleeve="#2E2A2B", hand="#3A3436", forearm="#2E2A2B", pants="#2F4A6E",
        shoe="#1E1A1B", belt="#1E1A1B", face=biker_face, chest_extra=biker_chest, mass=1.1,
        doll=dict(mainColor="#FFFFFFFF", alterColor="#DCD6D6FF", partBreakForce=32, partJointBreakForce=3600, minDamage=14,
                  pushForce=175, holderBreakForce=1600)),
    5: dict(
        name="Pirate Man", price=3000, comment="Pirate Man: the shared skeleton with a tricorn hat, a beard and a wooden leg.",
        skin="#F2C9A0", shirt="#E2483D", sleeve="#FFF6E4", hand="#F2C9A0", forearm="#FFF6E4", pants="#6B4226",
        shoe="#3E2615", belt="#2B2118", peg_leg=True, face=pirate_face, chest_extra=pirate_chest, spine_extra=pirate_spine,
        mass=1.0,
        doll=dict(mainColor="#FFFFFFFF", alterColor="#E4DCD2FF", partBreakForce=26, partJointBreakForce=3000, minDamage=12,
                  pushForce=160, holderBreakForce=1400)),
    6: dict(
        name="Hiphop", price=3500, comment="Hiphop: the shared skeleton in a hoodie, baggy jeans and a backwards cap.",
        skin="#C98E62", shirt="#8E4FB5", sleeve="#8E4FB5", hand="#C98E62", forearm="#8E4FB5", pants="#4A6FA5",
        shoe="#FFFFFF", sole="#E2483D", baggy=8, face=hiphop_face, chest_extra=hiphop_chest, mass=0.95,
        doll=dict(mainColor="#FFFFFFFF", alterColor="#E0D8E4FF", partBreakForce=26, partJointBreakForce=3000, minDamage=12,
                  pushForce=155, holderBreakForce=1400)),
    7: dict(
        name="Mr Fat", price=5000, comment="Mr Fat: the shared skeleton with a wide, heavy body in a suit; hard to tear apart.",
        skin="#F2C9A0", shirt="#6A7480", sleeve="#6A7480", hand="#F2C9A0", forearm="#6A7480", pants="#4F5760",
        shoe="#2B2118", belt="#2B2118", girth=1.55, limb_extra=8, face=mrfat_face, chest_extra=mrfat_chest,
        spine_extra=mrfat_spine, mass=2.1,
        doll=dict(mainColor="#FFFFFFFF", alterColor="#DCDCDCFF", partBreakForce=34, partJointBreakForce=5200, minDamage=16,
                  pushForce=330, holderBreakForce=2900)),
}

# The Default Doll's masses and torso colliders, which every override scales.
BASE_MASS = {"Hip": 1.2, "Spine": 1.0, "Chest": 1.2, "Head": 1.0, "RightArm": 0.7, "LeftArm": 0.7,
             "RightHand": 0.6, "LeftHand": 0.6, "RightLeg": 0.9, "LeftLeg": 0.9, "RightKnee": 0.8,
             "LeftKnee": 0.8, "RightFoot": 0.6, "LeftFoot": 0.6}
BASE_BOX = {"Hip": ([1.1, 0.7], [0, 0]), "Spine": ([0.95, 0.8], [0, 0.4]), "Chest": ([1.1, 1.05], [0, 0.55])}
BONE_OF = {"Hip": "HipBone", "Spine": "SpineBone", "Chest": "ChestBone", "Head": "HeadBone",
           "RightFoot": "FootBone", "LeftFoot": "FootBone"}
TREE = {"Hip": ["Spine", "RightLeg", "LeftLeg"], "Spine": ["Chest"], "Chest": ["Head", "RightArm", "LeftArm"],
        "RightArm": ["RightHand"], "LeftArm": ["LeftHand"], "RightLeg": ["RightKnee"], "LeftLeg": ["LeftKnee"],
        "RightKnee": ["RightFoot"], "LeftKnee": ["LeftFoot"]}


def pictures(d):
    out = {"Hip": hip(d), "Spine": spine(d), "Chest": chest(d), "Head": head(d)}
    for side in ("Right", "Left"):
        left = side == "Left"
        out[side + "Arm"] = arm(d, left)
        out[side + "Hand"] = hand(d, left)
        out[side + "Leg"] = leg(d, left)
        out[side + "Knee"] = knee(d, left)
        out[side + "Foot"] = foot(d, left)
    return out


def part_node(doll_id, d, name):
    mass = round(BASE_MASS[name] * (d["mass"] if name in ("Hip", "Spine", "Chest") else 1 + (d["mass"] - 1) * 0.6), 3)
    comps = [{"type": "Rigidbody", "Mass": mass}]
    girth = d.get("girth", 1.0)
    if name in BASE_BOX and girth != 1.0:
        size, offset = BASE_BOX[name]
        comps.append({"type": "BoxCollider", "Size": [round(size[0] * girth, 3), round(size[1] * (1.08 if name == "Hip" else 1.0), 3)],
                      "Offset": offset})
    children = [{"name": "Sprite", "components": [{"type": "SpriteRenderer", "SpriteName": f"sprite:dolls/doll{doll_id}/{name}"}]}]
    if "insides" in d:
        children.append({"name": "bone", "components": [
            {"type": "SpriteRenderer", "SpriteName": f"sprite:dolls/doll{doll_id}/{BONE_OF.get(name, 'LimbBone')}"}]})
    children += [part_node(doll_id, d, c) for c in TREE.get(name, [])]
    return {"name": name, "components": comps, "children": children}


def template(doll_id, d):
    doll = {"type": "Doll", "id": doll_id, "price": d["price"], "itemName": d["name"]}
    doll.update(d["doll"])
    return {"$comment": d["comment"], "base": "prefabs/dolls/doll0", "components": [doll],
            "children": [part_node(doll_id, d, "Hip")]}


def main():
    for doll_id, d in DOLLS.items():
        folder = os.path.join(ROOT, "sprites", "dolls", f"doll{doll_id}")
        os.makedirs(folder, exist_ok=True)
        drawn = pictures(d)
        if "insides" in d:
            drawn.update(d["insides"]())
        for name, text in drawn.items():
            with open(os.path.join(folder, name + ".svg"), "w") as f:
                f.write(text)
        with open(os.path.join(ROOT, "prefabs", "dolls", f"doll{doll_id}.json"), "w") as f:
            json.dump(template(doll_id, d), f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
