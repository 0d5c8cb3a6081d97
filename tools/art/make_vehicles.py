#!/usr/bin/env python3
"""Writes the templates and pictures of the vehicles built from pieces listed here.

Each vehicle is a tree of pieces: a body with colliders, a joint to its neighbour (which the
vehicle breaks at its breakForce), and a picture of exactly that piece, so a piece that breaks
off flies away with its own picture. Wheels are pieces whose name contains "Wheel".
Output: assets/prefabs/vehicles/vehicleN.json and assets/sprites/vehicles/<folder>/*.svg.
Usage: python3 tools/art/make_vehicles.py
"""

import json
import math
import os

ASSETS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets")
INK = "#2B2118"


# ---------------------------------------------------------------- drawing (viewBox = world units × 100)

class Pic:
    def __init__(self, w, h):
        self.w, self.h = round(w * 100), round(h * 100)
        self.body = []

    def add(self, text):
        self.body.append(text)
        return self

    def text(self):
        return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {self.w} {self.h}">\n'
                + "\n".join(self.body) + "\n</svg>\n")


def stroke(width=7):
    return f'stroke="{INK}" stroke-width="{width}" stroke-linejoin="round"'


def rect(x, y, w, h, rx, fill, sw=7):
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}" fill="{fill}" {stroke(sw)}/>'


def flat(x, y, w, h, fill, rx=0, opacity=None):
    op = f' opacity="{opacity}"' if opacity is not None else ""
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{rx}" fill="{fill}"{op}/>'


def circ(cx, cy, r, fill, sw=7):
    s = stroke(sw) if sw else ""
    return f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{fill}" {s}/>'


def poly(points, fill, sw=7):
    return f'<path d="M{" L".join(f"{x} {y}" for x, y in points)} Z" fill="{fill}" {stroke(sw)}/>'


def line(d, colour=INK, width=6):
    return f'<path d="{d}" fill="none" stroke="{colour}" stroke-width="{width}" stroke-linecap="round" stroke-linejoin="round"/>'


def wheel_pic(radius, tyre="#3A3A3C", hub="#8D98A3", spokes=5, rim=None):
    d = radius * 2 + 0.1
    p = Pic(d, d)
    c, r = p.w / 2, radius * 100
    p.add(circ(c, c, r, tyre))
    p.add(circ(c, c, r * 0.62, rim or hub, 6))
    for k in range(spokes):
        a = 2 * math.pi * k / spokes
        p.add(line(f"M{c} {c} L{c + r * 0.55 * math.cos(a):.1f} {c + r * 0.55 * math.sin(a):.1f}", INK, 6))
    p.add(circ(c, c, r * 0.18, "#C6CED6", 5))
    return p


def window_row(p, x0, x1, y, h, count, glass="#BFE3F2"):
    gap = 14
    w = (x1 - x0 - gap * (count - 1)) / count
    for k in range(count):
        x = x0 + k * (w + gap)
        p.add(rect(round(x), y, round(w), h, 10, glass, 6))
        p.add(flat(round(x + 8), y + 8, round(w * 0.25), h - 16, "#FFFFFF", 4, 0.45))


# ---------------------------------------------------------------- pieces

def box(size, offset=(0, 0), friction=0.6, bounce=None):
    c = {"type": "BoxCollider", "Size": list(size), "Offset": list(offset), "Friction": friction}
    if bounce is not None:
        c["Bounciness"] = bounce
    return c


def polygon(points, friction=0.6):
    return {"type": "PolygonCollider", "Points": [list(p) for p in points], "Friction": friction}


def circle(radius, offset=(0, 0), friction=1.0, bounce=0.05):
    return {"type": "CircleCollider", "Radius": radius, "Offset": list(offset), "Friction": friction, "Bounciness": bounce}


def sprite(name, at=(0, 0), order=8, rotation=None):
    node = {"name": "Sprite", "position": list(at),
            "components": [{"type": "SpriteRenderer", "SpriteName": f"sprite:{name}", "SortingOrder": order}]}
    if rotation:
        node["rotation"] = rotation
    return node


def piece(name, at, mass, colliders, joint=None, children=(), rotation=None, extra=(), spin_drag=0.1):
    comps = [{"type": "Rigidbody", "Mass": mass, "IsKinematic": True, "AngularDrag": spin_drag, "Interpolation": "Interpolate"}]
    comps += colliders
    if joint:
        kind, to = joint
        comps.append({"type": kind + "Joint", "ConnectedBody": to})
    comps += list(extra)
    node = {"name": name, "layer": "Vehicle", "position": list(at), "components": comps, "children": list(children)}
    if rotation:
        node["rotation"] = rotation
    return node


def engine_source():
    return {"type": "AudioSource", "Volume": 0.5, "Loop": True}


def seat(at, size):
    # A collider on the frame's own body that the rider sits on and grips.
    return {"name": "SeatPad", "layer": "Vehicle", "position": list(at), "components": [box(size)]}


def template(kind, fields, pieces):
    comp = {"type": kind}
    comp.update(fields)
    comp.setdefault("vehicleAudioPrefab", "prefabs/vehicles/vehicleAudio")
    # Every other piece hangs under the first, so only the first counts as the core whose loss
    # stops the engine; their places stay where they were drawn.
    core, rest = pieces[0], pieces[1:]
    cx, cy = core["position"]
    for p in rest:
        p["position"] = [round(p["position"][0] - cx, 4), round(p["position"][1] - cy, 4)]
        rename_joint(p, core["name"])
    core["children"] += rest
    return {"name": "Vehicle", "components": [comp], "children": [core]}


def rename_joint(node, core):
    for c in node["components"]:
        if c["type"].endswith("Joint") and c["ConnectedBody"] != "#" + core and not c["ConnectedBody"].startswith("#" + core + "/"):
            c["ConnectedBody"] = "#" + core + "/" + c["ConnectedBody"][1:]
    for child in node.get("children", []):
        if "components" in child:
            rename_joint(child, core)


# ---------------------------------------------------------------- the vehicles

def sport_bike(out):
    f = "vehicles/sportbike/"
    frame = Pic(4.4, 1.9)
    frame.add(poly([(30, 150), (120, 60), (300, 50), (400, 110), (330, 160), (150, 165)], "#1F8FD6"))
    frame.add(poly([(150, 165), (210, 110), (280, 110), (330, 160)], "#2B2F36", 6))
    frame.add(line("M60 140 L170 80 L300 70", "#7CC6F2", 8))
    frame.add(rect(190, 120, 80, 34, 10, "#8D98A3", 6))
    out[f + "SportBikeFrame"] = frame
    fairing = Pic(1.5, 1.4)
    fairing.add(poly([(10, 130), (30, 30), (100, 10), (140, 60), (120, 130)], "#E2483D"))
    fairing.add(poly([(40, 40), (90, 18), (110, 50), (60, 60)], "#BFE3F2", 5))
    fairing.add(line("M30 100 L110 100", "#FFF6E4", 8))
    out[f + "SportBikeFairing"] = fairing
    tail = Pic(1.3, 0.6)
    tail.add(poly([(10, 50), (20, 10), (120, 14), (124, 50)], "#E2483D"))
    tail.add(flat(20, 36, 30, 10, "#F4C542", 3))
    out[f + "SportBikeTail"] = tail
    seatp = Pic(1.5, 0.35)
    seatp.add(rect(5, 5, 140, 25, 12, "#2B2F36", 6))
    out[f + "SportBikeSeat"] = seatp
    out[f + "SportBikeWheel"] = wheel_pic(1.05, rim="#E2483D", spokes=3)
    pieces = [piece("Chassis", (0, 0), 5, [polygon([(-1.8, 1.1), (1.3, 1.1), (2.0, 2.3), (-1.5, 2.55)])],
                    extra=[engine_source()],
                    children=[sprite(f + "SportBikeFrame", (0.1, 1.75)),
                              seat((-0.7, 2.7), (1.4, 0.3)), sprite(f + "SportBikeSeat", (-0.7, 2.72), 10)]),
              piece("Fairing", (1.75, 2.75), 0.7, [box((1.2, 1.2))], ("Fixed", "#Chassis"),
                    [sprite(f + "SportBikeFairing", (0, 0), 11)]),
              piece("Tail", (-1.75, 2.75), 0.5, [box((1.2, 0.5))], ("Fixed", "#Chassis"),
                    [sprite(f + "SportBikeTail", (0, 0), 9)]),
              piece("BackWheel", (-2.05, 1.05), 1.0, [circle(1.05)], ("Hinge", "#Chassis"),
                    [sprite(f + "SportBikeWheel", (0, 0), 9)]),
              piece("FrontWheel", (2.15, 1.05), 1.0, [circle(1.05)], ("Hinge", "#Chassis"),
                    [sprite(f + "SportBikeWheel", (0, 0), 9)])]
    return template("Vehicle", dict(id=2, price=1600, itemName="Sport Bike", breakForce=2000, breakTorque=2000,
                                    targetVelocity=-1500, force=240, prefix="SportBike", holdMultiple=1,
                                    vehicleEngine="sound:engine_sportbike"), pieces)


def fashion_car(out):
    f = "vehicles/fashioncar/"
    body = Pic(7.0, 1.6)
    body.add(poly([(10, 120), (20, 50), (200, 30), (420, 36), (560, 40), (690, 80), (690, 130), (600, 150),
                   (100, 150)], "#F06AA8"))
    body.add(line("M40 80 L660 88", "#FFFFFF", 8))
    body.add(flat(470, 50, 90, 14, "#FFFFFF", 5, 0.5))
    body.add(rect(640, 92, 40, 24, 8, "#F4C542", 5))
    body.add(rect(14, 86, 24, 22, 6, "#E2483D", 5))
    out[f + "FashionCarBody"] = body
    shield = Pic(0.9, 1.2)
    shield.add(poly([(10, 110), (60, 10), (80, 18), (34, 114)], "#BFE3F2", 6))
    out[f + "FashionCarWindshield"] = shield
    spoiler = Pic(1.4, 0.7)
    spoiler.add(rect(6, 6, 128, 22, 8, "#2B2F36", 6))
    spoiler.add(rect(50, 26, 16, 40, 4, "#2B2F36", 5))
    out[f + "FashionCarSpoiler"] = spoiler
    bumper = Pic(0.5, 0.7)
    bumper.add(rect(6, 6, 36, 58, 12, "#C6CED6", 6))
    out[f + "FashionCarBumper"] = bumper
    out[f + "FashionCarWheel"] = wheel_pic(0.85, rim="#F4C542", spokes=6)
    pieces = [piece("Chassis", (0, 0), 11, [box((6.6, 0.9), (0, 1.35))], extra=[engine_source()],
                    children=[sprite(f + "FashionCarBody", (0, 1.55)), seat((-0.8, 2.05), (1.3, 0.5))]),
              piece("Windshield", (1.0, 2.6), 0.5, [box((0.25, 1.0))], ("Fixed", "#Chassis"),
                    [sprite(f + "FashionCarWindshield", (0, 0), 9)], rotation=-28),
              piece("Spoiler", (-3.0, 2.55), 0.6, [box((1.3, 0.3))], ("Fixed", "#Chassis"),
                    [sprite(f + "FashionCarSpoiler", (0, -0.15), 9)]),
              piece("Bumper", (3.45, 1.25), 0.6, [box((0.4, 0.6))], ("Fixed", "#Chassis"),
                    [sprite(f + "FashionCarBumper", (0, 0), 9)]),
              piece("BackWheel", (-2.3, 0.85), 1.3, [circle(0.85)], ("Hinge", "#Chassis"),
                    [sprite(f + "FashionCarWheel", (0, 0), 9)]),
              piece("FrontWheel", (2.3, 0.85), 1.3, [circle(0.85)], ("Hinge", "#Chassis"),
                    [sprite(f + "FashionCarWheel", (0, 0), 9)])]
    return template("Vehicle", dict(id=8, price=2600, itemName="Fashion Car", breakForce=4200, breakTorque=4200,
                                    targetVelocity=-1350, force=560, prefix="FashionCar", holdMultiple=1,
                                    vehicleEngine="sound:engine_fashioncar"), pieces)


def armored_car(out):
    f = "vehicles/armoredcar/"
    olive, dark = "#6B7A3A", "#4F5A2A"
    hull = Pic(7.6, 2.4)
    hull.add(poly([(10, 60), (60, 14), (700, 14), (750, 80), (720, 226), (40, 226)], olive))
    hull.add(line("M30 120 L740 120", dark, 10))
    for x in range(80, 720, 90):
        hull.add(circ(x, 40, 7, "#C6CED6", 3))
        hull.add(circ(x, 200, 7, "#C6CED6", 3))
    hull.add(rect(560, 50, 110, 40, 8, "#27313A", 6))
    out[f + "ArmoredHull"] = hull
    turret = Pic(2.6, 1.2)
    turret.add(poly([(10, 110), (40, 14), (220, 14), (250, 110)], olive))
    turret.add(rect(80, 30, 90, 26, 8, "#27313A", 5))
    out[f + "ArmoredTurret"] = turret
    gun = Pic(2.3, 0.4)
    gun.add(rect(6, 8, 200, 24, 6, dark, 6))
    gun.add(rect(196, 4, 30, 32, 6, "#2B2F36", 6))
    out[f + "ArmoredGun"] = gun
    plate = Pic(0.8, 1.8)
    plate.add(poly([(8, 8), (60, 30), (72, 170), (8, 172)], dark))
    plate.add(circ(34, 60, 7, "#C6CED6", 3))
    plate.add(circ(34, 130, 7, "#C6CED6", 3))
    out[f + "ArmoredPlate"] = plate
    spare = Pic(0.7, 1.5)
    spare.add(rect(8, 8, 54, 134, 20, "#3A3A3C", 7))
    spare.add(rect(20, 30, 30, 90, 12, "#8D98A3", 5))
    out[f + "ArmoredSpare"] = spare
    out[f + "ArmoredWheel"] = wheel_pic(1.15, tyre="#2E2E30", hub=olive, spokes=6)
    pieces = [piece("Chassis", (0, 0), 26, [box((7.2, 1.9), (0, 2.1))], extra=[engine_source()],
                    children=[sprite(f + "ArmoredHull", (0, 2.15)), seat((-1.7, 3.15), (1.6, 0.3))]),
              piece("Turret", (0.7, 3.6), 4, [box((2.4, 1.0))], ("Fixed", "#Chassis"),
                    [sprite(f + "ArmoredTurret", (0, 0), 9),
                     piece("Gun", (2.35, 0.15), 1, [box((2.2, 0.3))], ("Fixed", "#Turret"),
                           [sprite(f + "ArmoredGun", (0, 0), 8)])]),
              piece("FrontPlate", (4.15, 2.05), 3, [box((0.6, 1.7))], ("Fixed", "#Chassis"),
                    [sprite(f + "ArmoredPlate", (0, 0), 9)]),
              piece("Spare", (-4.2, 2.2), 2, [box((0.6, 1.4))], ("Fixed", "#Chassis"),
                    [sprite(f + "ArmoredSpare", (0, 0), 7)]),
              piece("BackWheel", (-2.6, 1.15), 2.2, [circle(1.15)], ("Hinge", "#Chassis"),
                    [sprite(f + "ArmoredWheel", (0, 0), 9)]),
              piece("MidWheel", (0, 1.15), 2.2, [circle(1.15)], ("Hinge", "#Chassis"),
                    [sprite(f + "ArmoredWheel", (0, 0), 9)]),
              piece("FrontWheel", (2.6, 1.15), 2.2, [circle(1.15)], ("Hinge", "#Chassis"),
                    [sprite(f + "ArmoredWheel", (0, 0), 9)])]
    return template("Vehicle", dict(id=9, price=4000, itemName="Armored Car", breakForce=9000, breakTorque=9000,
                                    targetVelocity=-1150, force=1900, prefix="ArmoredCar", holdMultiple=1,
                                    vehicleEngine="sound:engine_armored"), pieces)


def school_bus(out):
    f = "vehicles/schoolbus/"
    yellow, deep = "#F4B82E", "#C9961E"
    lower = Pic(11.0, 1.7)
    lower.add(rect(8, 8, 1084, 150, 24, yellow))
    lower.add(flat(10, 60, 1080, 26, INK))
    lower.add(rect(1040, 96, 40, 30, 8, "#FFF1B8", 5))
    lower.add(rect(16, 96, 30, 30, 8, "#E2483D", 5))
    out[f + "BusLower"] = lower
    upper = Pic(10.4, 5.0)
    upper.add(rect(8, 8, 1024, 484, 30, yellow))
    window_row(upper, 60, 760, 60, 200, 5)
    upper.add(rect(800, 50, 200, 380, 18, "#BFE3F2", 6))
    upper.add(flat(8, 320, 780, 18, deep))
    out[f + "BusBody"] = upper
    roof = Pic(10.8, 0.5)
    roof.add(rect(6, 6, 1068, 38, 18, deep))
    roof.add(rect(900, 0, 60, 20, 6, "#E2483D", 4))
    out[f + "BusRoof"] = roof
    bumper = Pic(0.6, 0.7)
    bumper.add(rect(6, 6, 48, 58, 10, "#2B2F36", 6))
    out[f + "BusBumper"] = bumper
    mirror = Pic(0.6, 0.9)
    mirror.add(line("M10 80 L40 30", INK, 6))
    mirror.add(rect(24, 6, 30, 40, 8, "#8D98A3", 5))
    out[f + "BusMirror"] = mirror
    wheelp = Pic(1.0, 1.0)
    wheelp.add(circ(50, 50, 40, "#2B2F36", 6))
    wheelp.add(line("M20 50 L80 50 M50 20 L50 80", "#8D98A3", 8))
    out[f + "BusSteering"] = wheelp
    out[f + "BusWheel"] = wheel_pic(1.1, hub="#C6CED6", spokes=8)
    walls = [box((10.4, 1.2), (0, 1.6)), box((0.3, 5.0), (5.0, 4.7)), box((0.3, 5.0), (-5.05, 4.7))]
    pieces = [piece("Chassis", (0, 0), 34, walls, extra=[engine_source()],
                    children=[sprite(f + "BusLower", (0, 1.6), 8), sprite(f + "BusBody", (0, 4.75), 2),
                              sprite(f + "BusSteering", (3.75, 4.4), 11, rotation=-30),
                              seat((2.2, 3.3), (1.4, 0.5))]),
              piece("Roof", (0, 7.4), 4, [box((10.6, 0.35))], ("Fixed", "#Chassis"),
                    [sprite(f + "BusRoof", (0, 0), 9)]),
              piece("FrontBumper", (5.6, 1.25), 1.5, [box((0.5, 0.6))], ("Fixed", "#Chassis"),
                    [sprite(f + "BusBumper", (0, 0), 9)]),
              piece("RearBumper", (-5.65, 1.25), 1.5, [box((0.5, 0.6))], ("Fixed", "#Chassis"),
                    [sprite(f + "BusBumper", (0, 0), 9)]),
              piece("Mirror", (5.45, 5.8), 0.3, [box((0.4, 0.8))], ("Fixed", "#Chassis"),
                    [sprite(f + "BusMirror", (0, 0), 9)]),
              piece("BackWheel", (-3.4, 1.1), 2.5, [circle(1.1)], ("Hinge", "#Chassis"),
                    [sprite(f + "BusWheel", (0, 0), 9)]),
              piece("FrontWheel", (3.6, 1.1), 2.5, [circle(1.1)], ("Hinge", "#Chassis"),
                    [sprite(f + "BusWheel", (0, 0), 9)])]
    return template("Vehicle", dict(id=10, price=4500, itemName="School Bus", breakForce=8000, breakTorque=8000,
                                    targetVelocity=-1200, force=2500, prefix="SchoolBus", holdMultiple=1,
                                    vehicleEngine="sound:engine_bus"), pieces)


def bouncy_ball(out):
    f = "vehicles/bouncyball/"
    ball = Pic(3.1, 3.1)
    ball.add(circ(155, 155, 146, "#E2483D"))
    ball.add(line("M20 150 Q155 210 290 150", "#F5A39A", 14))
    ball.add(circ(100, 90, 26, "#F5A39A", 0))
    ball.add(circ(200, 220, 10, "#B3122B", 0))
    out[f + "BouncyBall"] = ball
    handle = Pic(0.6, 1.0)
    handle.add(line("M30 94 L30 40 Q30 8 52 10", INK, 22))
    handle.add(line("M30 94 L30 40 Q30 8 52 10", "#E2483D", 12))
    out[f + "BouncyHandle"] = handle
    # A ball that rolled freely would spin its rider round and round; it bounces rather than rolls.
    pieces = [piece("Ball", (0, 1.5), 3, [circle(1.5, friction=0.4, bounce=0.85)], spin_drag=4.0,
                    children=[sprite(f + "BouncyBall", (0, 0), 2)]),
              piece("Handle", (0.85, 3.3), 0.3, [box((0.3, 0.8))], ("Fixed", "#Ball"),
                    [sprite(f + "BouncyHandle", (0, 0), 3)], rotation=-15)]
    return template("BouncyBall", dict(id=1, price=700, itemName="Bouncy Ball", breakForce=1500, breakTorque=1500,
                                       prefix="Ball", holdMultiple=4, bounceForce=130), pieces)


def fireworks(out):
    f = "vehicles/fireworks/"
    tube = Pic(5.2, 1.0)
    tube.add(rect(6, 8, 508, 84, 14, "#E2483D"))
    for x in range(60, 500, 80):
        tube.add(flat(x, 10, 26, 80, "#F4C542"))
    tube.add(line("M20 30 L500 30", "#F5A39A", 6))
    out[f + "RocketTube"] = tube
    nose = Pic(1.0, 1.0)
    nose.add(poly([(8, 10), (92, 50), (8, 90)], "#F4C542"))
    out[f + "RocketNose"] = nose
    fins = Pic(1.4, 1.9)
    fins.add(poly([(20, 80), (130, 80), (60, 10)], "#3E8FE0"))
    fins.add(poly([(20, 110), (130, 110), (60, 180)], "#3E8FE0"))
    out[f + "RocketFins"] = fins
    pieces = [piece("Rocket", (0, 1.45), 4, [box((5.0, 0.8))], rotation=12,
                    extra=[engine_source()],
                    children=[sprite(f + "RocketTube", (0, 0), 2),
                              seat((-0.4, 0.55), (1.4, 0.3)),
                              {"name": "StartPush", "position": [2.0, 0]},
                              {"name": "EndPush", "position": [-2.0, 0]},
                              {"name": "Warhead", "position": [2.4, 0], "components": [
                                  {"type": "Explosive", "triggerForce": 100000, "blowForce": 30, "blowRadius": 7,
                                   "shakeDuration": 0.8, "explosionClip": "sound:explosion"}]},
                              piece("NoseCone", (2.95, 0), 0.4, [box((0.9, 0.7))], ("Fixed", "#Rocket"),
                                    [sprite(f + "RocketNose", (0, 0), 3)]),
                              piece("Fins", (-2.6, 0), 0.5, [box((1.2, 1.7))], ("Fixed", "#Rocket"),
                                    [sprite(f + "RocketFins", (0, 0), 3)])])]
    return template("FireworkMissile", dict(id=3, price=1000, itemName="Fireworks", breakForce=1500, breakTorque=1500,
                                            prefix="FireworksMissile", holdMultiple=1, launchDuration=1.6,
                                            launchForce=200, startpush="#Rocket/StartPush", endpush="#Rocket/EndPush",
                                            explo="#Rocket/Warhead", vehicleEngine="sound:engine_firework"), pieces)


def ufo(out):
    f = "vehicles/ufo/"
    saucer = Pic(6.4, 1.4)
    saucer.add(poly([(10, 76), (170, 14), (470, 14), (630, 76), (470, 130), (170, 130)], "#8D98A3"))
    saucer.add(line("M30 76 L610 76", "#5B6670", 8))
    for x in range(130, 560, 95):
        saucer.add(circ(x, 100, 12, "#F4C542", 4))
    out[f + "UFOSaucer"] = saucer
    dome = Pic(2.2, 1.2)
    dome.add(f'<path d="M10 114 Q10 8 110 8 Q210 8 210 114 Z" fill="#9BE8D6" {stroke(7)}/>')
    dome.add(line("M60 40 Q80 24 104 22", "#FFFFFF", 8))
    out[f + "UFODome"] = dome
    strut = Pic(0.5, 1.5)
    strut.add(rect(16, 6, 18, 120, 6, "#5B6670", 5))
    strut.add(rect(4, 120, 42, 22, 8, "#3A3A3C", 5))
    out[f + "UFOStrut"] = strut
    saucer_shape = [(-3.0, 0), (-1.6, 0.6), (1.6, 0.6), (3.0, 0), (1.6, -0.55), (-1.6, -0.55)]
    pieces = [piece("Saucer", (0, 2.05), 7, [polygon(saucer_shape)], extra=[engine_source()],
                    children=[sprite(f + "UFOSaucer", (0, 0.02), 8)]),
              piece("Dome", (-0.2, 2.65), 0.6, [box((1.9, 1.0), (0, 0.5))], ("Fixed", "#Saucer"),
                    [sprite(f + "UFODome", (0, 0.55), 2), seat((0, 1.05), (1.2, 0.2))]),
              piece("BackStrut", (-1.9, 0.75), 0.4, [box((0.3, 1.4))], ("Fixed", "#Saucer"),
                    [sprite(f + "UFOStrut", (0, 0), 7)], rotation=-15),
              piece("FrontStrut", (1.9, 0.75), 0.4, [box((0.3, 1.4))], ("Fixed", "#Saucer"),
                    [sprite(f + "UFOStrut", (0, 0), 7)], rotation=15)]
    return template("UFO", dict(id=5, price=3000, itemName="UFO", breakForce=2500, breakTorque=2500,
                                prefix="UFO", holdMultiple=2, flyForce=35000, flyTime=2.0,
                                vehicleEngine="sound:engine_ufo"), pieces)


def cannon(out):
    f = "vehicles/cannon/"
    # A wide mortar: the bore leaves the lying doll out of reach of its walls, so nothing holds it
    # back when the shot goes off.
    barrel = Pic(6.4, 5.3)
    barrel.add(rect(8, 8, 610, 514, 90, "#3A3A3C"))
    barrel.add(flat(40, 50, 570, 430, "#1E1A1B", 70))
    for x in (120, 320, 520):
        barrel.add(flat(x, 10, 26, 510, "#C9961E"))
    out[f + "CannonBarrel"] = barrel
    muzzle = Pic(0.6, 5.5)
    muzzle.add(rect(6, 6, 48, 538, 16, "#F4C542"))
    out[f + "CannonMuzzle"] = muzzle
    carriage = Pic(4.4, 1.5)
    carriage.add(poly([(10, 140), (50, 30), (400, 10), (430, 140)], "#B5793F"))
    carriage.add(line("M60 80 L400 62", "#8A5A2B", 8))
    out[f + "CannonCarriage"] = carriage
    out[f + "CannonWheel"] = wheel_pic(1.0, tyre="#8A5A2B", hub="#B5793F", spokes=8)
    barrel_walls = [box((6.0, 0.3), (-0.6, -2.45)), box((6.0, 0.3), (-0.6, 2.45)), box((0.3, 5.2), (-3.75, 0))]
    pieces = [piece("Carriage", (-0.8, 1.45), 10, [box((4.2, 1.3))],
                    children=[sprite(f + "CannonCarriage", (0, 0), 7),
                              {"name": "ShotAudio", "components": [
                                  {"type": "AudioSource", "Clip": "sound:cannon_shot", "Volume": 0.9}]}]),
              piece("Barrel", (-0.2, 5.0), 6, barrel_walls, ("Fixed", "#Carriage"),
                    [sprite(f + "CannonBarrel", (-0.55, 0), 1), sprite(f + "CannonMuzzle", (2.45, 0), 11)],
                    rotation=38),
              piece("CarriageWheel", (-1.2, 1.0), 2, [circle(1.0)], ("Hinge", "#Carriage"),
                    [sprite(f + "CannonWheel", (0, 0), 9)])]
    return template("Canon", dict(id=7, price=1800, itemName="Cannon", breakForce=3000, breakTorque=3000,
                                  prefix="Cannon", holdMultiple=1, shootForce=100,
                                  shootAudio="#Carriage/ShotAudio"), pieces)


VEHICLES = {1: bouncy_ball, 2: sport_bike, 3: fireworks, 5: ufo, 7: cannon, 8: fashion_car, 9: armored_car,
            10: school_bus}


def main():
    for vid, make in VEHICLES.items():
        pictures = {}
        doc = make(pictures)
        for name, pic in pictures.items():
            path = os.path.join(ASSETS, "sprites", name + ".svg")
            os.makedirs(os.path.dirname(path), exist_ok=True)
            with open(path, "w") as f:
                f.write(pic.text())
        with open(os.path.join(ASSETS, "prefabs", "vehicles", f"vehicle{vid}.json"), "w") as f:
            json.dump(doc, f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
