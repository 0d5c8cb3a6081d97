#!/usr/bin/env python3
"""Draws the picker picture of every doll and vehicle from its own template and part pictures.

The picture is the item as it stands in play: each sprite of the template (after its "base" and
overrides are merged) is placed with the object's position, rotation and scale and stacked in
the order the game draws it. Output: assets/sprites/items/dollN.svg, vehicleN.svg and kitN.svg, 150×150.
Usage: python3 tools/art/make_item_pictures.py
"""

import copy
import json
import math
import os
import re

ASSETS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
SIZE = 150
MARGIN = 8


def load(doc):
    with open(os.path.join(ASSETS, doc + ".json")) as f:
        node = json.load(f)
    return resolve(node)


def resolve(node):
    if "base" in node or "template" in node:
        out = copy.deepcopy(load(node.get("base") or node["template"]))
        merge(out, node)
        return out
    node = copy.deepcopy(node)
    node["children"] = [resolve(c) for c in node.get("children", [])]
    return node


def merge(target, node):
    for key, value in node.items():
        if key in ("base", "template") or key.startswith("$"):
            continue
        if key == "components":
            taken = set()
            for comp in value:
                match = next((i for i, c in enumerate(target.setdefault("components", []))
                              if i not in taken and c["type"] == comp["type"]), None)
                if match is None:
                    target["components"].append(dict(comp))
                else:
                    taken.add(match)
                    target["components"][match].update(comp)
        elif key == "children":
            taken = set()
            for child in value:
                kids = target.setdefault("children", [])
                match = next((i for i, c in enumerate(kids) if i not in taken and c.get("name") == child.get("name")), None)
                if match is not None and "base" not in child and "template" not in child:
                    taken.add(match)
                    merge(kids[match], child)
                elif match is not None:
                    taken.add(match)
                    kids[match] = resolve(child)
                else:
                    kids.append(resolve(child))
        else:
            target[key] = value


def mul(a, b):
    """2×3 affine matrices (a, b, c, d, e, f) as SVG writes them."""
    return (a[0] * b[0] + a[2] * b[1], a[1] * b[0] + a[3] * b[1],
            a[0] * b[2] + a[2] * b[3], a[1] * b[2] + a[3] * b[3],
            a[0] * b[4] + a[2] * b[5] + a[4], a[1] * b[4] + a[3] * b[5] + a[5])


def local(node):
    x, y = (node.get("position") or [0, 0])[:2]
    r = math.radians(node.get("rotation", 0))
    sx, sy = (node.get("scale") or [1, 1])[:2]
    c, s = math.cos(r), math.sin(r)
    return (c * sx, s * sx, -s * sy, c * sy, x, y)


def sprite_file(name):
    return os.path.join(ASSETS, "sprites", name + ".svg")


def read_sprite(name):
    with open(sprite_file(name)) as f:
        text = f.read()
    root = re.search(r"<svg[^>]*>", text).group(0)
    box = [float(v) for v in re.search(r'viewBox="([^"]+)"', root).group(1).split()]
    pivot_m = re.search(r'data-pivot="([^"]+)"', root)
    pivot = [float(v) for v in pivot_m.group(1).split()] if pivot_m else [box[0] + box[2] / 2, box[1] + box[3] / 2]
    inner = text[text.index(root) + len(root):text.rindex("</svg>")]
    return box, pivot, inner.strip()


def collect(node, parent, path, doll, out):
    if node.get("active") is False:
        return
    m = mul(parent, local(node))
    for comp in node.get("components", []):
        if comp["type"] != "SpriteRenderer" or "SpriteName" not in comp:
            continue
        # Bones show only when they break; the picture is of the item whole.
        if node.get("name") == "bone":
            continue
        order = comp.get("SortingOrder", 0)
        if doll:
            order = 0 if "Left" in path else 10 if "Right" in path else 5
        out.append((order, len(out), m, comp["SpriteName"][len("sprite:"):]))
    for child in node.get("children", []):
        collect(child, m, path + "/" + child.get("name", ""), doll, out)


def posed(doll_doc, pose):
    """The doll as the pose player leaves it: the hip moved, every named part turned."""
    tree = load(doll_doc)

    def turn(node):
        name = node.get("name")
        if name in pose["angles"]:
            node["rotation"] = pose["angles"][name]
        if name == "Hip":
            node["position"] = list(pose["hip"])
        for child in node.get("children", []):
            turn(child)
    turn(tree)
    return tree


def picture(doc, rider=None):
    tree = load(doc)
    doll = any(c["type"] == "Doll" for c in tree.get("components", []))
    sprites = []
    collect(tree, (1, 0, 0, 1, 0, 0), "", doll, sprites)
    if rider is not None:
        collect(rider, (1, 0, 0, 1, 0, 0), "", True, sprites)
    placed = []
    lo, hi = [math.inf, math.inf], [-math.inf, -math.inf]
    for order, seq, m, name in sprites:
        box, pivot, inner = read_sprite(name)
        # viewBox units → world units about the pivot, with y turned up.
        to_world = mul(m, (0.01, 0, 0, -0.01, -pivot[0] * 0.01, pivot[1] * 0.01))
        for u in (box[0], box[0] + box[2]):
            for v in (box[1], box[1] + box[3]):
                wx = to_world[0] * u + to_world[2] * v + to_world[4]
                wy = to_world[1] * u + to_world[3] * v + to_world[5]
                lo = [min(lo[0], wx), min(lo[1], wy)]
                hi = [max(hi[0], wx), max(hi[1], wy)]
        placed.append((order, seq, to_world, box, inner))
    span = max(hi[0] - lo[0], hi[1] - lo[1])
    k = (SIZE - 2 * MARGIN) / span
    ox = MARGIN + ((SIZE - 2 * MARGIN) - (hi[0] - lo[0]) * k) / 2
    oy = MARGIN + ((SIZE - 2 * MARGIN) - (hi[1] - lo[1]) * k) / 2
    view = (k, 0, 0, -k, ox - lo[0] * k, oy + hi[1] * k)
    parts = []
    for order, seq, to_world, box, inner in sorted(placed, key=lambda p: (p[0], p[1])):
        a = mul(view, to_world)
        clip = f'<clipPath id="c{seq}"><rect x="{box[0]}" y="{box[1]}" width="{box[2]}" height="{box[3]}"/></clipPath>'
        parts.append(f'<g transform="matrix({" ".join("%.5f" % v for v in a)})">{clip}<g clip-path="url(#c{seq})">{inner}</g></g>')
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {SIZE} {SIZE}">\n'
            + "\n".join(parts) + "\n</svg>\n")


def main():
    import sys
    if len(sys.argv) == 6 and sys.argv[1] == "--ride":
        # Preview a pose: --ride vehicle9 doll0 ArmoredCar 0 (written to stdout).
        _, _, vehicle, doll, family, index = sys.argv
        with open(os.path.join(ASSETS, "poses", family + ".json")) as f:
            pose = json.load(f)["poses"][int(index)]
        sys.stdout.write(picture(f"prefabs/vehicles/{vehicle}", posed(f"prefabs/dolls/{doll}", pose)))
        return
    for kind in ("dolls", "vehicles", "kits"):
        folder = os.path.join(ASSETS, "prefabs", kind)
        for file in sorted(os.listdir(folder)):
            m = re.fullmatch(r"(doll|vehicle|kit)(\d+)\.json", file)
            if not m:
                continue
            with open(os.path.join(ASSETS, "sprites", "items", f"{m.group(1)}{m.group(2)}.svg"), "w") as f:
                f.write(picture(f"prefabs/{kind}/{m.group(1)}{m.group(2)}"))


if __name__ == "__main__":
    main()
