#!/usr/bin/env python3
"""Draws the level list's picture of each level from the level document itself: its sky, its ground
lines, its walls and crates, and a mark for each hazard, fitted into the 150 x 150 frame.

  tools/art/make_level_pictures.py 3 4 5 ...   writes assets/sprites/items/level<id>.svg
"""
import json
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
SKY = {"meadow": ("#8EC9E8", "#DDF1F7"), "canyon": ("#8EC9E8", "#F6E2C4"),
       "city": ("#8EC9E8", "#DDF1F7"), "snow": ("#AFC8DC", "#EDF3F8")}
TOP = {"meadow": "#7FB46E", "canyon": "#D9A566", "city": "#8D98A3", "snow": "#F7FAFC"}
INK = "#2B2118"
GROUND = "#4B4C4E"
HAZARD = {"saw": "#C9CED3", "bumper": "#E8553E", "bouncyBall": "#F08A3C", "glove": "#D93A3A",
          "piston": "#8A8F96", "steam": "#FFFFFF", "arrowTurret": "#7A5A3A", "bladeTurret": "#5A6A7A",
          "arrowShower": "#B08850", "meteorShower": "#6B4A2E", "slowTime": "#7FD1E8"}
FRAME, INSET = 150, 6


def family(doc):
    for c in doc["children"]:
        if c.get("name") == "Background":
            return c["template"].rsplit("/", 1)[-1]
    return "meadow"


def shapes(doc):
    """Ground outlines (closed point lists), boxes (x, y, w, h) and hazard marks (kind, x, y) in world units."""
    grounds, boxes, marks = [], [], []
    for c in doc["children"]:
        template = c.get("template", "")
        x, y = (c.get("position") or [0, 0])[:2]
        for comp in c.get("components", []):
            # A line without a surface strip only fills under another, and here every ground already reaches the floor.
            if comp["type"] == "GroundLine" and comp.get("surface"):
                top = [tuple(p) for p in comp["points"]]
                # Drawn down to the frame's floor: at list size a slab's own depth is a hairline.
                grounds.append(top + [(px, -1000) for px, _ in reversed(top)])
        if template.endswith("brickWall"):
            boxes.append((x, y, 4, 18, "#B5654A"))
        elif template.endswith("brickCap"):
            boxes.append((x, y, 5, 1, "#B5654A"))
        elif template.endswith("crate"):
            boxes.append((x, y, 1.6, 1.6, "#C8914E"))
        elif template.endswith("post"):
            boxes.append((x, y, 1, 8, "#8A6A4A"))
        elif template.startswith("prefabs/hazards/"):
            marks.append((template.rsplit("/", 1)[-1], x, y))
    return grounds, boxes, marks


def fit(doc, grounds):
    level = doc["components"][0]
    spawn = next(c["position"] for c in doc["children"] if c.get("name") == "VehicleSpawn")
    # Framed on the crash: from the spawn to a little past the last placer or hazard.
    things = [c["position"][0] for c in doc["children"]
              if c.get("template", "").startswith(("prefabs/hazards/", "prefabs/scenery/placer"))]
    x0, x1 = -10, max(things, default=level["xBound"][1]) + 12
    y0 = min(p[1] for g in grounds for p in g[: len(g) // 2] if x0 <= p[0] <= x1) - 6
    y1 = spawn[1] + 8
    size = max(x1 - x0, y1 - y0)
    k = (FRAME - 2 * INSET) / size
    # Sit the crash on the frame's floor: the sky takes what the aspect leaves over.
    def at(px, py):
        return INSET + (px - x0) * k, FRAME - INSET - (py - y0) * k
    return at, k


def picture(doc):
    fam = family(doc)
    grounds, boxes, marks = shapes(doc)
    at, k = fit(doc, grounds)
    out = [f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {FRAME} {FRAME}">',
           f'<defs><linearGradient id="s" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{SKY[fam][0]}"/>'
           f'<stop offset="1" stop-color="{SKY[fam][1]}"/></linearGradient>'
           f'<clipPath id="c"><rect x="3" y="3" width="144" height="144" rx="18"/></clipPath></defs>',
           '<rect x="3" y="3" width="144" height="144" rx="18" fill="url(#s)"/>', '<g clip-path="url(#c)">']
    for g in grounds:
        pts = " ".join(f"{a:.1f},{b:.1f}" for a, b in (at(*p) for p in g))
        out.append(f'<polygon points="{pts}" fill="{GROUND}" stroke="{INK}" stroke-width="3" stroke-linejoin="round"/>')
        top = " ".join(f"{a:.1f},{b:.1f}" for a, b in (at(*p) for p in g[: len(g) // 2]))
        out.append(f'<polyline points="{top}" fill="none" stroke="{TOP[fam]}" stroke-width="3" stroke-linejoin="round"/>')
    for x, y, w, h, colour in boxes:
        a, b = at(x - w / 2, y + h / 2)
        out.append(f'<rect x="{a:.1f}" y="{b:.1f}" width="{max(2, w * k):.1f}" height="{max(2, h * k):.1f}" '
                   f'fill="{colour}" stroke="{INK}" stroke-width="1.5"/>')
    for kind, x, y in marks:
        a, b = at(x, y)
        if kind == "meteorShower":
            b = max(b, 16)
        r = 4.5
        out.append(f'<circle cx="{a:.1f}" cy="{b - r:.1f}" r="{r}" fill="{HAZARD.get(kind, "#E8553E")}" stroke="{INK}" stroke-width="2"/>')
    out.append("</g>")
    out.append(f'<rect x="3" y="3" width="144" height="144" rx="18" fill="none" stroke="{INK}" stroke-width="6"/>')
    out.append("</svg>")
    return "\n".join(out) + "\n"


def main(ids):
    for level_id in ids:
        with open(os.path.join(ROOT, f"assets/prefabs/levels/level{level_id}.json"), encoding="utf-8") as f:
            doc = json.load(f)
        path = os.path.join(ROOT, f"assets/sprites/items/level{level_id}.svg")
        with open(path, "w", encoding="utf-8") as f:
            f.write(picture(doc))
        print("wrote", os.path.relpath(path, ROOT))


if __name__ == "__main__":
    main(sys.argv[1:])
