#!/usr/bin/env python3
"""Measures the difficulty curve of the shipped catalogue and draws it.

Runs the game's balance tool (`simulate`) for every level of the world catalogue at one or more
autopilot skills, several levels at a time, then prints the per-level table and the per-world
summary in Markdown and draws docs/balance-curve.png: the player's win rate per level, one line
per skill, with the worlds marked. Only the standard library is used (the PNG is written by hand).

    python3 tools/balance.py                        # 20 races a level, skills 0.5 and 1
    python3 tools/balance.py --runs 10 --levels 1-8 --skills 0.5
    python3 tools/balance.py --from results.json    # redraw from a saved run

Build first: dotnet build FizzoRace.sln -c Release
"""
import argparse
import concurrent.futures
import json
import os
import struct
import subprocess
import sys
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "desktop", "bin", "Release", "net10.0", "FizzoRace.dll")
CATALOGUE = os.path.join(ROOT, "content", "settings", "LevelSettings.json")
LEVELS = os.path.join(ROOT, "content", "levels")


def catalogue():
    """Levels in play order: (number, world, id, name, type)."""
    with open(CATALOGUE, encoding="utf-8") as f:
        cat = json.load(f)
    out = []
    for w, world in enumerate(cat["worldLevels"], start=1):
        for lid in world["levels"]:
            with open(os.path.join(LEVELS, lid + ".json"), encoding="utf-8") as f:
                level = json.load(f)
            out.append((len(out) + 1, w, lid, level.get("name", lid), level.get("type", "normal"),
                        sum(1 for r in level["racers"] if r["kind"] == "computer")))
    return out


def simulate(level, runs, seed, skill):
    cmd = ["dotnet", GAME, "simulate", "--level", str(level), "--runs", str(runs), "--seed", str(seed),
           "--autoplay-skill", str(skill), "--jobs", "1", "--json"]
    res = subprocess.run(cmd, capture_output=True, text=True, cwd=ROOT)
    if not res.stdout.strip().startswith("{"):
        raise RuntimeError(f"simulate level {level} failed: {res.stderr.strip()}")
    return json.loads(res.stdout)


def measure(levels, runs, seed, skills, jobs):
    results = {}
    with concurrent.futures.ThreadPoolExecutor(max_workers=jobs) as pool:
        futures = {pool.submit(simulate, n, runs, seed, s): (n, s) for (n, *_rest) in levels for s in skills}
        for done, fut in enumerate(concurrent.futures.as_completed(futures), start=1):
            n, s = futures[fut]
            results[f"{n}@{s}"] = fut.result()
            print(f"\r{done}/{len(futures)} simulations", end="", file=sys.stderr, flush=True)
    print(file=sys.stderr)
    return results


def row(summary):
    player = summary["racers"][0]
    rivals = summary["racers"][1:]
    best = max((r["winRate"] for r in rivals), default=0.0)
    mean = lambda key: sum(r[key] for r in rivals) / len(rivals) if rivals else 0.0
    return {
        "win": player["winRate"], "finish": player["meanFinishSeconds"], "walked": player["meanWalked"],
        "filled": player["meanFilled"], "best_rival": best, "rival_walked": mean("meanWalked"),
        "rival_filled": mean("meanFilled"), "rival_kos": mean("meanKnockOuts"),
    }


def tables(levels, results, skills):
    typical = skills[0]
    lines = ["| level | world | name | type | rivals | " + " | ".join(f"wins at {s}" for s in skills)
             + f" | finish (s) | walked | filled | fill share | best rival wins | rival knock-outs |",
             "|---|---|---|---|---|" + "---|" * len(skills) + "---|---|---|---|---|---|"]
    worlds = {}
    for (n, w, lid, name, kind, rivals) in levels:
        r = row(results[f"{n}@{typical}"])
        wins = [row(results[f"{n}@{s}"])["win"] for s in skills]
        share = r["filled"] / r["walked"] if r["walked"] else 0.0
        finish = f'{r["finish"]:.1f}' if r["finish"] is not None else "-"
        lines.append(f"| {n} | {w} | {name} | {kind} | {rivals} | " + " | ".join(f"{x:.0%}" for x in wins)
                     + f' | {finish} | {r["walked"]:.0f} | {r["filled"]:.0f} | {share:.0%} | {r["best_rival"]:.0%} | {r["rival_kos"]:.1f} |')
        wd = worlds.setdefault(w, {"wins": {s: [] for s in skills}, "best": [], "walked": 0.0, "filled": 0.0})
        for s, x in zip(skills, wins):
            wd["wins"][s].append(x)
        wd["best"].append(r["best_rival"])
        wd["walked"] += r["walked"]
        wd["filled"] += r["filled"]
    summary = ["| world | levels | " + " | ".join(f"player wins at {s}" for s in skills) + " | rivals' best win rate | fill share |",
               "|---|---|" + "---|" * len(skills) + "---|---|"]
    for w, wd in sorted(worlds.items()):
        avg = lambda xs: sum(xs) / len(xs)
        summary.append(f"| {w} | {len(wd['best'])} | " + " | ".join(f"{avg(wd['wins'][s]):.0%}" for s in skills)
                       + f" | {avg(wd['best']):.0%} | {wd['filled'] / max(1.0, wd['walked']):.0%} |")
    return "\n".join(lines), "\n".join(summary)


# ---- a small PNG plot, drawn by hand ------------------------------------------------------------

FONT = {  # 3 x 5 digits and a few letters
    "0": "111101101101111", "1": "010110010010111", "2": "111001111100111", "3": "111001111001111",
    "4": "101101111001001", "5": "111100111001111", "6": "111100111101111", "7": "111001001001001",
    "8": "111101111101111", "9": "111101111001111", "%": "101001010100101", "W": "101101101111101",
    "L": "100100100100111", "s": "000011010001110", ".": "000000000000010", "k": "100101110101101",
    "i": "010000010010010", "l": "010010010010010", " ": "000000000000000", "e": "000111111100111",
    "v": "000000101101010",
}


class Canvas:
    def __init__(self, w, h, bg):
        self.w, self.h = w, h
        self.px = [list(bg) for _ in range(w * h)]

    def dot(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.px[y * self.w + x] = list(c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.px[y * self.w + x] = list(c)

    def line(self, x0, y0, x1, y1, c, width=2):
        steps = max(abs(x1 - x0), abs(y1 - y0), 1)
        for i in range(steps + 1):
            x = round(x0 + (x1 - x0) * i / steps)
            y = round(y0 + (y1 - y0) * i / steps)
            self.rect(x - width // 2, y - width // 2, x - width // 2 + width, y - width // 2 + width, c)

    def text(self, x, y, s, c, scale=2):
        for ch in s:
            glyph = FONT.get(ch, FONT[" "])
            for i, bit in enumerate(glyph):
                if bit == "1":
                    self.rect(x + (i % 3) * scale, y + (i // 3) * scale, x + (i % 3 + 1) * scale, y + (i // 3 + 1) * scale, c)
            x += 4 * scale

    def save(self, path):
        raw = b"".join(b"\x00" + bytes(v for p in self.px[y * self.w:(y + 1) * self.w] for v in p) for y in range(self.h))
        chunk = lambda tag, data: struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
                    + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


LINE_COLORS = [(0, 114, 178), (213, 94, 0), (0, 158, 115), (204, 121, 167)]


def plot(levels, results, skills, path):
    w, h = 960, 420
    left, right, top, bottom = 60, 20, 40, 60
    c = Canvas(w, h, (255, 255, 255))
    pw, ph = w - left - right, h - top - bottom
    n = len(levels)
    xs = lambda i: left + round(pw * (i + 0.5) / n)
    ys = lambda v: top + round(ph * (1 - v))
    # World bands and labels.
    shade = [(244, 246, 250), (232, 236, 244)]
    start = 0
    for i in range(1, n + 1):
        if i == n or levels[i][1] != levels[start][1]:
            x0, x1 = left + round(pw * start / n), left + round(pw * i / n)
            c.rect(x0, top, x1, top + ph, shade[levels[start][1] % 2])
            c.text((x0 + x1) // 2 - 8, top + ph + 30, f"W{levels[start][1]}", (60, 60, 60))
            start = i
    for v in (0, 0.25, 0.5, 0.75, 1.0):
        c.line(left, ys(v), left + pw, ys(v), (200, 200, 200), 1)
        c.text(8, ys(v) - 5, f"{round(v * 100)}%", (60, 60, 60))
    for i, (num, *_rest) in enumerate(levels):
        if num % 5 == 0 or num == 1:
            c.text(xs(i) - 4, top + ph + 8, str(num), (60, 60, 60))
        kind = levels[i][4]
        if kind != "normal":  # bonus: green tick at the bottom, boss: red tick
            c.rect(xs(i) - 3, top + ph - 8, xs(i) + 3, top + ph, (0, 158, 115) if kind == "bonus" else (213, 30, 30))
    for k, s in enumerate(skills):
        col = LINE_COLORS[k % len(LINE_COLORS)]
        pts = [(xs(i), ys(row(results[f"{lv[0]}@{s}"])["win"])) for i, lv in enumerate(levels)]
        for a, b in zip(pts, pts[1:]):
            c.line(a[0], a[1], b[0], b[1], col, 3)
        for x, y in pts:
            c.rect(x - 3, y - 3, x + 4, y + 4, col)
        c.rect(left + 10 + k * 170, 12, left + 30 + k * 170, 20, col)
        c.text(left + 36 + k * 170, 10, f"skill {s}", (40, 40, 40))
    c.save(path)


def parse_levels(wanted, count):
    if not wanted:
        return list(range(1, count + 1))
    out = []
    for part in wanted.split(","):
        a, _, b = part.partition("-")
        out.extend(range(int(a), int(b or a) + 1))
    return out


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=20)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--skills", default="0.5,1", help="comma-separated; the first is the typical player of the table")
    ap.add_argument("--levels", default="", help="for example 1-8,12 (all by default)")
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    ap.add_argument("--save", default="", help="write the raw results to this JSON file")
    ap.add_argument("--from", dest="source", default="", help="read results saved with --save instead of measuring")
    ap.add_argument("--plot", default=os.path.join(ROOT, "docs", "balance-curve.png"))
    args = ap.parse_args()
    skills = [s.strip() for s in args.skills.split(",")]
    everything = catalogue()
    wanted = set(parse_levels(args.levels, len(everything)))
    levels = [lv for lv in everything if lv[0] in wanted]
    if args.source:
        with open(args.source, encoding="utf-8") as f:
            results = json.load(f)
    else:
        results = measure(levels, args.runs, args.seed, skills, args.jobs)
    if args.save:
        with open(args.save, "w", encoding="utf-8") as f:
            json.dump(results, f)
    per_level, per_world = tables(levels, results, skills)
    print(per_level)
    print()
    print(per_world)
    if args.plot and len(levels) == len(everything):
        plot(levels, results, skills, args.plot)
        print(f"\nplot written to {os.path.relpath(args.plot, ROOT)}", file=sys.stderr)


if __name__ == "__main__":
    main()
