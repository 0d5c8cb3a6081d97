#!/usr/bin/env python3
"""Plays every level x vehicle x power x seed headless and prints what the balance is judged by.

Per level and vehicle: median total, median game time, median seconds from the launch to the first
damage point, the share of games that tore a limb, and the end reasons. Then the per-vehicle medians
over all levels at the top power, in price order, and the balance lines, each marked met or not.

  tools/tuning-table.py [--levels 0,1,2] [--vehicles=-1,0,4] [--powers 0.5,0.8,1] [--seeds 1-5]
                        [--jobs N] [--game PATH/Tumbledown.dll] [--raw FILE] [--fresh K]

The speed line is judged on games played alone: after the batch, the slowest top-power set-ups
(by their batch speed) are replayed one at a time in fresh processes, three times each, and the
K slowest medians are printed (--fresh 0 skips this).

A list that starts with on foot (-1) needs the = form, or the option parser takes it for an option.

Build first: dotnet build -c Release src/Tumbledown.Desktop
"""
import argparse
import glob
import json
import os
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ON_FOOT = -1


def catalogue():
    """Level ids and vehicle (id, price, name) from the shipped documents."""
    levels, vehicles = [], [(ON_FOOT, 0, "on foot")]
    with open(os.path.join(ROOT, "assets/prefabs/core/GameFlowData.json"), encoding="utf-8") as f:
        flow = json.load(f)["components"][0]
    for path in flow["levelTemplates"]:
        root = read(path)
        level = next(c for c in root["components"] if c["type"] == "Level")
        if level.get("price", 0) >= 0:
            levels.append((level["levelID"], level.get("price", 0)))
    for path in flow["vehicleTemplates"]:
        root = read(path)
        item = next((c for c in root.get("components", []) if "id" in c), None)
        if item is not None:
            vehicles.append((item["id"], item.get("price", 0), item.get("itemName", path)))
    levels.sort(key=lambda l: l[1])
    return [l[0] for l in levels], vehicles


def read(document):
    with open(os.path.join(ROOT, "assets", document + ".json"), encoding="utf-8") as f:
        return json.load(f)


def numbers(text, kind):
    if "-" in text and not text.startswith("-"):
        lo, hi = text.split("-")
        return list(range(int(lo), int(hi) + 1))
    return [kind(x) for x in text.split(",")]


def play(setups, game, jobs):
    with tempfile.NamedTemporaryFile("w", suffix=".jsonl", delete=False) as f:
        for s in setups:
            f.write(json.dumps(s) + "\n")
        batch = f.name
    try:
        out = subprocess.run(["dotnet", game, "simulate", "--batch", batch, "--jobs", str(jobs)],
                             capture_output=True, text=True, check=False)
    finally:
        os.unlink(batch)
    results = []
    for line in out.stdout.splitlines():
        line = line.strip()
        if line.startswith("{"):
            results.append(json.loads(line))
    if len(results) != len(setups):
        sys.exit(f"expected {len(setups)} results, got {len(results)}\n{out.stderr[-2000:]}")
    return results


def median(values):
    return statistics.median(values) if values else float("nan")


def summary(games):
    hurt = [g["firstDamageTime"] for g in games if g.get("firstDamageTime", -1) >= 0]
    ends = {}
    for g in games:
        ends[g["endReason"]] = ends.get(g["endReason"], 0) + 1
    return {
        "total": median([g["totalScore"] for g in games]),
        "time": median([g["gameTime"] for g in games]),
        # A game with no damage at all counts as never reaching it, so it pulls the median up.
        "firstHit": median(hurt + [float("inf")] * (len(games) - len(hurt))),
        "torn": sum(1 for g in games if g["dismemberScore"] > 0) / len(games),
        "ends": " ".join(f"{k}:{v}" for k, v in sorted(ends.items())),
    }


def speed(game):
    """Real seconds the window takes to show the game per wall second headless: a real-time slow motion counts whole."""
    return game.get("windowSeconds", game["gameTime"]) / max(game["wallSeconds"], 1e-9)


def print_speed(games, names, game, fresh, cold_lines):
    if not games:
        return
    longest = max(games, key=lambda g: g.get("windowSeconds", g["gameTime"]))
    print(f"\nspeed (window seconds / wall seconds):")
    print(f"  longest  {longest.get('windowSeconds', longest['gameTime']):>6.1f} window s ({longest['gameTime']:.1f} game s): {setup(longest)}")
    if fresh <= 0:
        return
    # Batch workers share the machine and the first lines meet the workers still compiling, so
    # batch speeds only pick the candidates; each is then played alone, as the rule is stated.
    top = max(g["power"] for g in games)
    warm = [g for i, g in enumerate(games) if g["power"] == top and i >= cold_lines]
    candidates = sorted(warm, key=speed)[:4 * fresh]
    alone = sorted(((statistics.median(speed(play_alone(game, g)) for _ in range(3)), g) for g in candidates),
                   key=lambda pair: pair[0])
    for ratio, g in alone[:fresh]:
        print(f"  alone    {ratio:>6.0f}x  {names.get(g['vehicle'], g['vehicle'])}: {setup(g)}  (median of 3 fresh processes)")
    if alone:
        ok = alone[0][0] >= 100
        print(f"  [{'met' if ok else 'NOT'}] the slowest top-power game alone in a fresh process runs at >= 100x real time"
              "  (one shared machine: a busy moment reads lower)")


def setup(g):
    return f"--level {g['level']} --vehicle {g['vehicle']} --power {g['power']} --seed {g['seed']}"


def play_alone(game, g):
    out = subprocess.run(["dotnet", game, "simulate", "--level", str(g["level"]), "--doll", str(g["doll"]),
                          "--vehicle", str(g["vehicle"]), "--kit", str(g["kit"]), "--power", str(g["power"]),
                          "--seed", str(g["seed"])], capture_output=True, text=True, check=False)
    lines = [line for line in out.stdout.splitlines() if line.startswith("{")]
    if not lines:
        sys.exit(f"simulate {setup(g)} printed no result\n{out.stderr[-2000:]}")
    return json.loads(lines[-1])


def main():
    levels, vehicles = catalogue()
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--levels", default=",".join(map(str, levels)))
    p.add_argument("--vehicles", default=",".join(str(v[0]) for v in vehicles))
    p.add_argument("--powers", default="0.5,0.8,1")
    p.add_argument("--seeds", default="1-5")
    p.add_argument("--doll", type=int, default=0)
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    p.add_argument("--game", default=os.path.join(ROOT, "src/Tumbledown.Desktop/bin/Release/net10.0/Tumbledown.dll"))
    p.add_argument("--raw", help="also write every game's result line to this file")
    p.add_argument("--fresh", type=int, default=3, help="slowest set-ups to replay alone in fresh processes (0: none)")
    a = p.parse_args()
    level_ids = numbers(a.levels, int)
    vehicle_ids = numbers(a.vehicles, int)
    powers = numbers(a.powers, float)
    seeds = numbers(a.seeds, int)
    names = {v[0]: v[2] for v in vehicles}
    prices = {v[0]: v[1] for v in vehicles}

    setups = [{"level": l, "doll": a.doll, "vehicle": v, "kit": -1, "power": pw, "seed": s}
              for l in level_ids for v in vehicle_ids for pw in powers for s in seeds]
    results = play(setups, a.game, a.jobs)
    if a.raw:
        with open(a.raw, "w", encoding="utf-8") as f:
            for r in results:
                f.write(json.dumps(r) + "\n")
    errors = [r for r in results if "error" in r]
    for e in errors:
        print("error:", json.dumps(e))
    games = [r for r in results if "error" not in r]

    top = max(powers)
    print(f"{'level':>5} {'vehicle':<13} {'power':>5} {'total':>7} {'time':>6} {'1st hit':>7} {'torn':>5}  ends")
    for l in level_ids:
        for v in vehicle_ids:
            for pw in powers:
                some = [g for g in games if g["level"] == l and g["vehicle"] == v and g["power"] == pw]
                if not some:
                    continue
                s = summary(some)
                print(f"{l:>5} {names.get(v, str(v)):<13} {pw:>5} {s['total']:>7.0f} {s['time']:>6.1f} {s['firstHit']:>7.2f} {s['torn']:>5.0%}  {s['ends']}")

    print(f"\nover all levels at power {top}:")
    at_top = [g for g in games if g["power"] == top]
    medians = {}
    for v in sorted(vehicle_ids, key=lambda v: (prices.get(v, 0), v)):
        some = [g for g in at_top if g["vehicle"] == v]
        if some:
            medians[v] = median([g["totalScore"] for g in some])
            print(f"  {names.get(v, str(v)):<13} price {prices.get(v, 0):>5}  median total {medians[v]:>7.0f}")

    print("\nbalance lines:")
    check = []
    foot = medians.get(ON_FOOT)
    if foot is not None:
        below = [names[v] for v, m in medians.items() if v != ON_FOOT and m < foot]
        check.append(("every vehicle's median total >= on foot", not below, ", ".join(below)))
    ordered = [v for v in sorted(medians, key=lambda v: (prices.get(v, 0), v)) if v != ON_FOOT]
    falls = [f"{names[x]}>{names[y]}" for x, y in zip(ordered, ordered[1:]) if medians[y] < 0.9 * medians[x]]
    check.append(("median total rises with price (10% slack)", not falls, ", ".join(falls)))
    slow = [f"L{l}/{names.get(v, v)}" for l in level_ids for v in vehicle_ids
            if (s := [g for g in at_top if g["level"] == l and g["vehicle"] == v]) and summary(s)["firstHit"] > 3]
    check.append(("median first damage <= 3 s at top power", not slow, ", ".join(slow)))
    times = [g["gameTime"] for g in games]
    check.append(("median game time 8-25 s", 8 <= median(times) <= 25, f"median {median(times):.1f}"))
    torn = sum(1 for g in at_top if g["dismemberScore"] > 0) / max(1, len(at_top))
    check.append(("torn limb in >= 30% of top-power games", torn >= 0.3, f"{torn:.0%}"))
    timeouts = [g for g in games if g["power"] >= 0.5 and g["endReason"] != "rest"]
    check.append(("no game reaches the limit at power >= 0.5", not timeouts, f"{len(timeouts)} games"))
    for text, ok, detail in check:
        print(f"  [{'met' if ok else 'NOT'}] {text}" + (f"  ({detail})" if detail else ""))
    print_speed(games, names, a.game, a.fresh, cold_lines=2 * a.jobs)
    return 0 if all(ok for _, ok, _ in check) and not errors else 1


if __name__ == "__main__":
    sys.exit(main())
