#!/usr/bin/env python3
"""Writes every game sound into assets/sounds/ as 16-bit mono WAV.

Standard library only; deterministic (fixed seeds), so running it again gives the same files.
Usage: python3 tools/sounds/make_sounds.py [output folder]
"""

import math
import os
import random
import sys

from synth import (TAU, add, circular, envelope, finish_loop, finish_one_shot, highpass, lowpass, mix, noise,
                   pluck, resonator, silence, tone, write_wav)

RATE = 22050
# -1.4 dBFS: the loudest effects stay clear of -1 dBFS after rounding to 16 bits.
PEAK = 0.85


def impulse(seconds, rate=RATE):
    x = silence(seconds, rate)
    x[0] = 1.0
    return x


# ---------------------------------------------------------------- hits

def hit(body_from, body_to, body_decay, noise_cut, noise_decay, noise_gain, seed, length=0.3, slap=0.0):
    body = envelope(tone(body_from, length, RATE, partials=((1, 1.0), (2, 0.15)), glide_to=body_to), RATE, 0.001, body_decay)
    grit = envelope(lowpass(noise(length, RATE, seed), RATE, noise_cut, passes=2), RATE, 0.0005, noise_decay)
    layers = [(body, 1.0), (grit, noise_gain)]
    if slap:
        crack = envelope(resonator(highpass(noise(length, RATE, seed + 1), RATE, 900), RATE, 1900, 1.8), RATE, 0.0003, 0.02)
        layers.append((crack, slap))
    return mix(*layers)


def hit_soft():
    return hit(95, 55, 0.05, 350, 0.02, 0.8, 11, length=0.25)


def hit_thud():
    return hit(120, 60, 0.06, 800, 0.03, 1.0, 12)


def hit_hard():
    return hit(150, 70, 0.055, 2200, 0.025, 1.3, 13, slap=0.6)


def hit_smack():
    return hit(190, 90, 0.04, 4000, 0.012, 0.9, 14, length=0.25, slap=2.0)


# ---------------------------------------------------------------- body

def bone_crack():
    rng = random.Random(21)
    out = silence(0.3, RATE)
    at, gain = 0, 1.0
    for _ in range(6):
        burst = highpass(noise(rng.uniform(0.002, 0.005), RATE, rng.randrange(1 << 30)), RATE, 1500)
        snap = envelope(resonator(burst + silence(0.04, RATE), RATE, rng.uniform(2000, 3200), 7), RATE, 0.0002, 0.006)
        add(out, snap, at, gain * 3.0)
        add(out, burst, at, gain * 0.7)
        at += int(rng.uniform(0.006, 0.028) * RATE)
        gain *= rng.uniform(0.55, 0.85)
    knock = envelope(resonator(impulse(0.1), RATE, 850, 9), RATE, 0.0002, 0.02)
    add(out, knock, 0, 12.0)
    top = max(abs(s) for s in out)
    # Squeeze the few loud clicks together so the crack is heard over the thud of the hit.
    return [math.tanh(3.0 * s / top) for s in out]


def voice(seconds, pitch, formants, level, breath=0.0, seed=0):
    """A glottal buzz through moving formants. pitch(t), formants(t) -> [(freq, bandwidth Q, gain)], level(t)."""
    n = int(seconds * RATE)
    src = [0.0] * n
    ph = 0.0
    rng = random.Random(seed)
    for i in range(n):
        t = i / RATE
        f0 = pitch(t)
        ph += TAU * f0 / RATE
        top = max(1, int(4500 / f0))
        s = 0.0
        for k in range(1, top + 1):
            s += math.sin(k * ph) / k
        src[i] = (s + breath * rng.uniform(-1, 1)) * level(t)
    out = [0.0] * n
    count = len(formants(0.0))
    for j in range(count):
        band = resonator(src, RATE, lambda i, j=j: formants(i / RATE)[j][0], formants(0.0)[j][1])
        add(out, band, 0, formants(0.0)[j][2])
    return out


def lerp(a, b, u):
    u = min(1.0, max(0.0, u))
    return a + (b - a) * u


def ouch():
    voiced = 0.34

    def pitch(t):
        return 235 + 55 * math.sin(min(1.0, t / 0.09) * math.pi / 2) - 110 * max(0.0, t - 0.09) / voiced

    def formants(t):
        u = (t - 0.08) / 0.2  # "ah" slides to "oo"
        return [(lerp(760, 360, u), 6, 1.0), (lerp(1200, 760, u), 8, 0.6), (2500, 10, 0.2)]

    def level(t):
        return min(1.0, t / 0.025) * (1.0 if t < voiced - 0.06 else max(0.0, (voiced - t) / 0.06))

    out = voice(voiced, pitch, formants, level, breath=0.08, seed=31) + silence(0.16, RATE)
    ch = envelope(resonator(highpass(noise(0.14, RATE, 32), RATE, 2200), RATE, 3100, 1.6), RATE, 0.01, 0.03)
    add(out, ch, int((voiced - 0.02) * RATE), 0.5)
    return out


def scream():
    length = 1.35
    rng = random.Random(41)
    jitter = [rng.uniform(-1, 1) for _ in range(64)]

    def pitch(t):
        rise = lerp(430, 640, t / 0.22)
        fall = lerp(1.0, 0.72, (t - 0.8) / 0.55)
        wobble = 2 ** ((0.55 * math.sin(TAU * 6.3 * t) + 0.2 * jitter[int(t * 40) % 64]) / 12)
        return rise * fall * wobble

    def formants(t):
        return [(lerp(850, 950, t), 5, 1.0), (1350, 7, 0.7), (2900, 9, 0.35), (3800, 10, 0.15)]

    def level(t):
        return min(1.0, t / 0.05) * (1.0 if t < 0.95 else max(0.0, (length - t) / 0.4))

    raw = voice(length, pitch, formants, level, breath=0.35, seed=42)
    top = max(abs(s) for s in raw)
    # Strain: a little saturation makes it a shout rather than a singer.
    return [math.tanh(1.6 * s / top) for s in raw]


# ---------------------------------------------------------------- vehicles (loops: whole cycles only)

def harmonic_loop(seconds, fundamental, amps, seed, am=(0, 0.0), rumble=0.0, rumble_cut=200):
    """Integer Hz over a whole number of seconds, so every partial completes its cycles and the loop joins."""
    assert abs(fundamental * seconds - round(fundamental * seconds)) < 1e-9
    n = int(seconds * RATE)
    rng = random.Random(seed)
    phases = [rng.uniform(0, TAU) for _ in amps]
    am_rate, am_depth = am
    out = [0.0] * n
    for i in range(n):
        t = i / RATE
        s = 0.0
        for k, a in enumerate(amps, start=1):
            s += a * math.sin(TAU * fundamental * k * t + phases[k - 1])
        out[i] = s * (1.0 - am_depth + am_depth * 0.5 * (1 + math.sin(TAU * am_rate * t)))
    if rumble:
        grit = circular(lowpass, noise(seconds, RATE, seed + 1), RATE, rumble_cut)
        top = max(abs(g) for g in grit)
        add(out, [g / top for g in grit], 0, rumble)
    return out


def engine_car():
    amps = [1.0, 0.7, 0.45, 0.5, 0.25, 0.3, 0.12, 0.15, 0.08, 0.06, 0.04, 0.03]
    return harmonic_loop(1.0, 36, amps, 51, am=(6, 0.15), rumble=0.35)


def engine_motorbike():
    amps = [0.9 / k if k % 2 else 0.6 / k for k in range(1, 31)]
    raw = harmonic_loop(1.0, 48, amps, 61, am=(12, 0.35), rumble=0.25, rumble_cut=600)
    return circular(lowpass, raw, RATE, 2600)


def engine_sportbike():
    # A small high-revving engine: a bright, buzzy whine with fast pulses.
    amps = [0.8 / k if k % 2 else 0.5 / k for k in range(1, 25)]
    raw = harmonic_loop(1.0, 74, amps, 81, am=(22, 0.3), rumble=0.15, rumble_cut=1200)
    return circular(lowpass, raw, RATE, 4200)


def engine_fashioncar():
    # A smooth sports-car purr: low even harmonics, little grit.
    amps = [1.0, 0.8, 0.35, 0.45, 0.15, 0.2, 0.06, 0.08]
    return harmonic_loop(1.0, 42, amps, 91, am=(4, 0.08), rumble=0.12)


def engine_armored():
    # A heavy diesel under armour: deep knocking fundamental and a rattle of plates.
    amps = [1.0, 0.9, 0.7, 0.6, 0.5, 0.35, 0.3, 0.2, 0.15, 0.12, 0.1, 0.08, 0.06, 0.05]
    raw = harmonic_loop(1.0, 24, amps, 101, am=(8, 0.4), rumble=0.5, rumble_cut=350)
    rng = random.Random(102)
    for k in range(16):
        rattle = envelope(resonator(impulse(0.04), RATE, rng.uniform(700, 1100), 5), RATE, 0.0001, 0.01)
        add(raw, rattle, k * len(raw) // 16, rng.uniform(1.5, 2.5), wrap=True)
    return raw


def engine_bus():
    # A tired bus diesel: slow, low and wide, with a whistle of the turbo on top.
    amps = [1.0, 0.85, 0.6, 0.55, 0.4, 0.3, 0.22, 0.15, 0.1, 0.08]
    raw = harmonic_loop(1.0, 28, amps, 111, am=(5, 0.25), rumble=0.4, rumble_cut=260)
    whistle = [0.05 * math.sin(TAU * 1900 * i / RATE) for i in range(len(raw))]
    return add(raw, whistle)


def engine_ufo():
    # A hovering saucer: two close tones beating slowly over a soft electric hum.
    n = RATE * 2
    out = [0.0] * n
    for i in range(n):
        t = i / RATE
        out[i] = (0.5 * math.sin(TAU * 220 * t) + 0.45 * math.sin(TAU * 222.5 * t)
                  + 0.2 * math.sin(TAU * 440 * t + 0.8 * math.sin(TAU * 3 * t))
                  + 0.15 * math.sin(TAU * 60 * t))
    return out


def engine_firework():
    # A lit fuse: crackling sparks over a hiss.
    seconds = 1.0
    hiss = circular(highpass, noise(seconds, RATE, 121), RATE, 2500)
    top = max(abs(h) for h in hiss)
    out = [0.35 * h / top for h in hiss]
    rng = random.Random(122)
    n = len(out)
    for _ in range(40):
        spark = envelope(highpass(noise(0.01, RATE, rng.randrange(1 << 30)), RATE, 3000), RATE, 0.0001, 0.003)
        add(out, spark, rng.randrange(n), rng.uniform(0.6, 1.4), wrap=True)
    return out


def engine_bicycle():
    seconds = 2.0
    n = int(seconds * RATE)
    wind = circular(lowpass, noise(seconds, RATE, 71), RATE, 500)
    wind = circular(highpass, wind, RATE, 80)
    top = max(abs(w) for w in wind)
    out = [0.5 * (w / top) * (0.7 + 0.3 * math.sin(TAU * 0.5 * i / RATE)) for i, w in enumerate(wind)]
    rng = random.Random(72)
    ticks = 18  # chain links passing per loop
    for k in range(ticks):
        click = envelope(resonator(impulse(0.03), RATE, rng.uniform(2900, 3600), 6), RATE, 0.0001, 0.004)
        add(out, click, k * n // ticks, rng.uniform(10, 16), wrap=True)
    hum = [0.12 * math.sin(TAU * 9 * i / RATE) * math.sin(TAU * 180 * i / RATE) for i in range(n)]
    return add(out, hum)


# ---------------------------------------------------------------- impacts and hazards

def clang(partials, length, seed):
    out = silence(length, RATE)
    for freq, amp, decay in partials:
        add(out, envelope(tone(freq, length, RATE, phase=random.Random(seed + int(freq)).uniform(0, TAU)), RATE, 0.0005, decay), 0, amp)
    return out


def crash_metal():
    rng = random.Random(81)
    length = 1.3
    main = clang([(310, 1.0, 0.45), (742, 0.8, 0.35), (1287, 0.6, 0.25), (1910, 0.5, 0.2), (2633, 0.4, 0.14), (3477, 0.3, 0.1)], length, 81)
    second = clang([(415, 0.7, 0.3), (1003, 0.5, 0.2), (1721, 0.4, 0.15), (2950, 0.3, 0.1)], length, 82)
    out = add(main, second, int(0.085 * RATE), 0.7)
    bang = envelope(highpass(noise(0.2, RATE, 83), RATE, 700), RATE, 0.0005, 0.05)
    add(out, bang, 0, 1.6)
    at = int(0.12 * RATE)
    while at < int(0.9 * RATE):
        piece = envelope(resonator(impulse(0.05), RATE, rng.uniform(1800, 5000), 12), RATE, 0.0001, 0.01)
        add(out, piece, at, rng.uniform(6, 14) * (1 - at / (0.9 * RATE)))
        at += int(rng.uniform(0.02, 0.09) * RATE)
    return out


def boom(length, seed, cut_from, cut_to, decay, sub_from, sub_to, sub_decay, crack=0.0):
    n = int(length * RATE)
    rumble = lowpass(noise(length, RATE, seed), RATE, lambda i: cut_to + (cut_from - cut_to) * math.exp(-i / (0.12 * RATE)), passes=2)
    top = max(abs(r) for r in rumble)
    rumble = envelope([r / top for r in rumble], RATE, 0.003, decay)
    sub = envelope(tone(sub_from, length, RATE, glide_to=sub_to), RATE, 0.002, sub_decay)
    out = mix((rumble, 1.0), (sub, 0.9))
    if crack:
        snap = envelope(highpass(noise(0.08, RATE, seed + 1), RATE, 1500), RATE, 0.0002, 0.012)
        add(out, snap, 0, crack)
    # Saturation fattens the blast the way an overdriven microphone would.
    return [math.tanh(1.6 * s) for s in out[:n]]


def explosion():
    out = boom(2.0, 91, 3500, 140, 0.45, 75, 28, 0.4, crack=0.6)
    rng = random.Random(92)
    for _ in range(14):
        at = int(rng.uniform(0.05, 0.6) * RATE)
        spark = envelope(highpass(noise(0.01, RATE, rng.randrange(1 << 30)), RATE, 2500), RATE, 0.0001, 0.003)
        add(out, spark, at, rng.uniform(0.15, 0.4))
    return out


def cannon_shot():
    return boom(1.1, 101, 2200, 120, 0.22, 95, 40, 0.18, crack=1.2)


def saw_active():
    length = 0.8
    n = int(length * RATE)
    saw = tone(230, length, RATE, partials=[(k, 1.0 / k) for k in range(1, 13)], glide_to=175)
    teeth = [s * (0.55 + 0.45 * math.sin(TAU * 57 * i / RATE)) for i, s in enumerate(saw)]
    whine = resonator(noise(length, RATE, 111), RATE, lambda i: 2600 - 500 * i / n, 14)
    top = max(abs(w) for w in whine)
    grind = highpass(noise(length, RATE, 112), RATE, 2500)
    out = mix((teeth, 0.6), ([w / top for w in whine], 0.5), (grind, 0.25))
    return envelope(out, RATE, 0.004, 0.12, hold=0.42)


def bounce():
    length = 0.5
    boing = tone(160, length, RATE, partials=((1, 1.0), (2, 0.3), (3, 0.08)), glide_to=340, vibrato=(13, 1.8))
    thump = envelope(tone(110, 0.12, RATE, glide_to=60), RATE, 0.001, 0.03)
    return add(envelope(boing, RATE, 0.002, 0.14), thump, 0, 0.8)


def arrow_shot():
    length = 0.45
    n = int(length * RATE)
    twang = envelope(pluck(196, length, RATE, 121, damping=0.993), RATE, 0.001, 0.09)
    whoosh = resonator(noise(length, RATE, 122), RATE, lambda i: 2600 * (900 / 2600) ** (i / n), 2.2)
    top = max(abs(w) for w in whoosh)
    whoosh = envelope([w / top for w in whoosh], RATE, 0.03, 0.1)
    return mix((twang, 1.0), (whoosh, 0.55))


def arrow_hit():
    length = 0.3
    knock = mix((resonator(impulse(length), RATE, 520, 10), 1.0), (resonator(impulse(length), RATE, 1350, 8), 0.6))
    knock = envelope(knock, RATE, 0.0001, 0.03)
    top = max(abs(k) for k in knock)
    shaft = envelope(tone(95, length, RATE, partials=((1, 1.0), (3, 0.3))), RATE, 0.002, 0.07)
    shaft = [s * (0.6 + 0.4 * math.sin(TAU * 31 * i / RATE)) for i, s in enumerate(shaft)]
    tick = envelope(lowpass(noise(0.03, RATE, 131), RATE, 3000), RATE, 0.0001, 0.005)
    return mix(([k / top for k in knock], 1.0), (shaft, 0.35), (tick, 0.8))


# ---------------------------------------------------------------- interface

def button_click():
    c = mix((resonator(impulse(0.04), RATE, 2000, 5), 1.0), (resonator(impulse(0.04), RATE, 3500, 6), 0.5))
    return envelope(c, RATE, 0.0001, 0.006)


def coin_tick():
    return envelope(tone(1760, 0.09, RATE, partials=((1, 1.0), (1.5, 0.5), (3, 0.15))), RATE, 0.001, 0.022)


# ---------------------------------------------------------------- menu music

BEAT = RATE // 2  # 120 beats a minute: half a second is exactly 11 025 samples
BARS = 8
LOOP = BARS * 4 * BEAT

NOTE = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def midi(name):
    return 12 * (int(name[-1]) + 1) + NOTE[name[0]]


def freq(m):
    return 440.0 * 2 ** ((m - 69) / 12)


MELODY = [
    [("E5", 0, 1), ("G5", 1, .5), ("E5", 1.5, .5), ("C5", 2, 1), ("G5", 3, 1)],
    [("A5", 0, 1), ("G5", 1, .5), ("E5", 1.5, .5), ("C5", 2, .5), ("E5", 2.5, .5), ("A4", 3, 1)],
    [("F5", 0, .5), ("A5", .5, .5), ("C6", 1, 1), ("A5", 2, .5), ("F5", 2.5, .5), ("A5", 3, 1)],
    [("G5", 0, 1.5), ("F5", 1.5, .5), ("E5", 2, .5), ("D5", 2.5, .5), ("B4", 3, 1)],
    [("E5", 0, .5), ("E5", .5, .5), ("G5", 1, 1), ("C6", 2, .5), ("B5", 2.5, .5), ("C6", 3, 1)],
    [("C6", 0, 1), ("A5", 1, .5), ("G5", 1.5, .5), ("E5", 2, 1), ("A5", 3, 1)],
    [("A5", 0, .5), ("G5", .5, .5), ("F5", 1, .5), ("A5", 1.5, .5), ("C6", 2, 1), ("A5", 3, 1)],
    [("G5", 0, 1), ("D5", 1, .5), ("E5", 1.5, .5), ("F5", 2, .5), ("D5", 2.5, .5), ("B4", 3, .5), ("D5", 3.5, .5)],
]
CHORDS = [("C3", [60, 64, 67]), ("A2", [57, 60, 64]), ("F2", [57, 60, 65]), ("G2", [59, 62, 67])] * 2


def menu_music():
    out = [0.0] * LOOP
    cache = {}

    def note(kind, m, beats):
        key = (kind, m, beats)
        if key not in cache:
            f = freq(m)
            length = beats * 0.5 + 0.6
            if kind == "bell":
                x = envelope(tone(f, length, RATE, partials=((1, 1.0), (2, 0.25), (4, 0.12))), RATE, 0.004, 0.16 + 0.12 * beats)
            elif kind == "stab":
                x = envelope(tone(f, 0.3, RATE, partials=((1, 1.0), (2, 0.35), (3, 0.2))), RATE, 0.003, 0.07)
            else:  # bass
                x = envelope(tone(f, length, RATE, partials=((1, 1.0), (2, 0.3), (3, 0.11))), RATE, 0.004, 0.12 + 0.15 * beats)
            cache[key] = x
        return cache[key]

    def at(bar, beat):
        return int(round((bar * 4 + beat) * BEAT))

    for bar, phrase in enumerate(MELODY):
        for name, beat, beats in phrase:
            add(out, note("bell", midi(name), beats), at(bar, beat), 0.34, wrap=True)
    for bar, (root, triad) in enumerate(CHORDS):
        r = midi(root)
        for beat, m, beats in ((0, r, 1), (1.5, r, .5), (2, r + 7, 1), (3, r + 12, .5), (3.5, r + 7, .5)):
            add(out, note("bass", m, beats), at(bar, beat), 0.42, wrap=True)
        for beat in (0.5, 1.5, 2.5, 3.5):
            for m in triad:
                add(out, note("stab", m, 0.5), at(bar, beat), 0.1, wrap=True)

    kick = envelope(tone(125, 0.25, RATE, glide_to=42), RATE, 0.001, 0.07)
    snare = mix((envelope(highpass(noise(0.2, RATE, 141), RATE, 1400), RATE, 0.001, 0.06), 0.8),
                (envelope(tone(190, 0.2, RATE), RATE, 0.001, 0.04), 0.5))
    hat = envelope(highpass(noise(0.06, RATE, 142), RATE, 6500), RATE, 0.0005, 0.012)
    for bar in range(BARS):
        for beat in range(4):
            add(out, kick if beat % 2 == 0 else snare, at(bar, beat), 0.55 if beat % 2 == 0 else 0.32, wrap=True)
            add(out, hat, at(bar, beat), 0.05, wrap=True)
            add(out, hat, at(bar, beat + 0.5), 0.09, wrap=True)
    return out


# ---------------------------------------------------------------- output

ONE_SHOTS = {
    "hit_soft": hit_soft, "hit_thud": hit_thud, "hit_hard": hit_hard, "hit_smack": hit_smack,
    "bone_crack": bone_crack, "ouch": ouch, "scream": scream,
    "crash_metal": crash_metal, "explosion": explosion, "cannon_shot": cannon_shot,
    "SawActive": saw_active, "Bounce": bounce, "arrow_shot": arrow_shot, "arrow_hit": arrow_hit,
    "button_click": button_click, "coin_tick": coin_tick,
}
LOOPS = {
    "engine_bicycle": engine_bicycle, "engine_car": engine_car, "engine_motorbike": engine_motorbike,
    "engine_sportbike": engine_sportbike, "engine_fashioncar": engine_fashioncar, "engine_armored": engine_armored,
    "engine_bus": engine_bus, "engine_ufo": engine_ufo, "engine_firework": engine_firework,
    "menu_music": menu_music,
}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    target = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "assets", "sounds")
    os.makedirs(target, exist_ok=True)
    for name, make in ONE_SHOTS.items():
        write_wav(os.path.join(target, name + ".wav"), finish_one_shot(make(), RATE, PEAK), RATE)
        print(name)
    for name, make in LOOPS.items():
        # Music sits under the effects; the engines hum under the crashes.
        peak = 0.6 if name == "menu_music" else 0.7
        write_wav(os.path.join(target, name + ".wav"), finish_loop(make(), peak), RATE)
        print(name)


if __name__ == "__main__":
    main()
