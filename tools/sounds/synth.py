"""Small synthesis kit for the game's sounds: standard library only (math, random, wave, struct)."""

import math
import random
import struct
import wave

TAU = 2.0 * math.pi


def silence(seconds, rate):
    return [0.0] * int(round(seconds * rate))


def add(dst, src, at=0, gain=1.0, wrap=False):
    """Mixes src into dst from index at; with wrap, what runs past the end comes round to the start."""
    n = len(dst)
    for i, s in enumerate(src):
        j = at + i
        if j >= n:
            if not wrap:
                break
            j %= n
        dst[j] += gain * s
    return dst


def tone(freq, seconds, rate, partials=((1, 1.0),), phase=0.0, glide_to=None, vibrato=(0.0, 0.0)):
    """Sum of sine partials; the pitch may glide exponentially and wobble (vibrato = (rate Hz, depth in semitones))."""
    n = int(round(seconds * rate))
    out = [0.0] * n
    ph = phase
    vib_rate, vib_depth = vibrato
    for i in range(n):
        t = i / rate
        f = freq if glide_to is None else freq * (glide_to / freq) ** (i / max(1, n - 1))
        if vib_depth:
            f *= 2.0 ** (vib_depth * math.sin(TAU * vib_rate * t) / 12.0)
        ph += TAU * f / rate
        s = 0.0
        for k, a in partials:
            s += a * math.sin(k * ph)
        out[i] = s
    return out


def noise(seconds, rate, seed):
    rng = random.Random(seed)
    return [rng.uniform(-1.0, 1.0) for _ in range(int(round(seconds * rate)))]


def envelope(x, rate, attack=0.002, decay=0.1, hold=0.0):
    """Linear attack, optional hold, exponential decay (decay = time to fall by 1/e)."""
    a = max(1, int(attack * rate))
    h = int(hold * rate)
    out = list(x)
    for i in range(len(out)):
        if i < a:
            g = i / a
        elif i < a + h:
            g = 1.0
        else:
            g = math.exp(-(i - a - h) / (decay * rate))
        out[i] *= g
    return out


def lowpass(x, rate, cutoff, passes=1):
    """One-pole low-pass; cutoff may be a number or a function of the sample index."""
    out = list(x)
    for _ in range(passes):
        y = 0.0
        for i in range(len(out)):
            c = cutoff(i) if callable(cutoff) else cutoff
            k = 1.0 - math.exp(-TAU * c / rate)
            y += k * (out[i] - y)
            out[i] = y
    return out


def highpass(x, rate, cutoff):
    low = lowpass(x, rate, cutoff)
    return [a - b for a, b in zip(x, low)]


def resonator(x, rate, freq, q):
    """Two-pole band-pass (constant peak gain); freq may be a function of the sample index."""
    out = [0.0] * len(x)
    y1 = y2 = 0.0
    for i, s in enumerate(x):
        f = freq(i) if callable(freq) else freq
        w = TAU * f / rate
        r = math.exp(-w / (2.0 * q))
        a1 = 2.0 * r * math.cos(w)
        a2 = -r * r
        y = (1.0 - r) * s + a1 * y1 + a2 * y2
        y2, y1 = y1, y
        out[i] = y
    return out


def circular(filter_fn, x, *args, **kwargs):
    """Runs a filter over two copies of a loop and keeps the second, so its state joins end to start."""
    doubled = filter_fn(x + x, *args, **kwargs)
    return doubled[len(x):]


def pluck(freq, seconds, rate, seed, damping=0.996, brightness=0.5):
    """Karplus-Strong string."""
    rng = random.Random(seed)
    period = max(2, int(round(rate / freq)))
    buf = [rng.uniform(-1, 1) for _ in range(period)]
    # Soften the excitation for a rounder string.
    for _ in range(int(brightness * 4)):
        buf = [(buf[i] + buf[i - 1]) * 0.5 for i in range(period)]
    out = []
    n = int(round(seconds * rate))
    for i in range(n):
        j = i % period
        s = buf[j]
        out.append(s)
        buf[j] = damping * 0.5 * (s + buf[(j + 1) % period])
    return out


def mix(*layers):
    n = max(len(l) for l, _ in layers)
    out = [0.0] * n
    for layer, gain in layers:
        add(out, layer, gain=gain)
    return out


def remove_dc(x):
    mean = sum(x) / len(x)
    return [s - mean for s in x]


def fade(x, rate, fade_in=0.001, fade_out=0.01):
    out = list(x)
    n = len(out)
    fi = max(1, int(fade_in * rate))
    fo = max(1, int(fade_out * rate))
    for i in range(min(fi, n)):
        out[i] *= i / fi
    for i in range(min(fo, n)):
        out[n - 1 - i] *= i / fo
    return out


def normalise(x, peak):
    top = max(abs(s) for s in x) or 1.0
    return [s * peak / top for s in x]


def finish_one_shot(x, rate, peak):
    """Ready to play once: no DC, no click at either end, peak at the given level."""
    return normalise(fade(remove_dc(x), rate), peak)


def finish_loop(x, peak):
    """Ready to loop: no DC; the ends are left untouched so the loop joins."""
    return normalise(remove_dc(x), peak)


def write_wav(path, x, rate):
    frames = bytearray()
    for s in x:
        v = int(round(max(-1.0, min(1.0, s)) * 32767))
        frames += struct.pack("<h", v)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(bytes(frames))
