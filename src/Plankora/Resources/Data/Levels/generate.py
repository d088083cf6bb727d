#!/usr/bin/env python3
"""Writes campaign levels 11..100 as level texts (Level11.txt ...), from a schedule that raises the board's
fill, the goals and the pressure (bomb countdowns, time limits) level by level, and cycles through the special
objects so each level leans on one or two of them. Levels 1..10 are written by hand and teach one thing each.
Each level draws its layout from its own seeded stream, so running this again writes the same files.
Run it from this folder, then `--build-levels`; the campaign test plays every level."""
import random

COLOURS = "bcgpry"
NAMES = ["Block_Blue", "Block_Cyan", "Block_Green", "Block_Pink", "Block_Red", "Block_Yellow"]

# The objects a level leans on, in the order they return; later levels pair two of them.
THEMES = [
    ("rocket",), ("ice",), ("bomb",), ("cobweb",), ("brick",), ("time",), ("diagonal",), ("bonus",),
    ("icebomb",), ("colour",),
]
PAIRS = [
    ("rocket", "ice"), ("bomb", "cobweb"), ("brick", "time"), ("diagonal", "bomb"), ("bonus", "ice"),
    ("cobweb", "rocket"), ("icebomb", "time"), ("brick", "bomb"), ("colour", "cobweb"), ("diagonal", "ice"),
]


def level(n):
    rnd = random.Random(n * 7919)
    t = (n - 11) / 89.0
    size = 8 if n <= 35 else 9 if n <= 70 else 10
    themes = THEMES[(n - 11) % len(THEMES)] if n <= 40 else PAIRS[(n - 11) % len(PAIRS)]
    rows = 2 + round(t * 3)
    density = 0.55 + 0.2 * t
    grid = [["." for _ in range(size)] for _ in range(size)]  # grid[y][x], y = 0 the bottom row
    colour = rnd.randrange(6)
    for y in range(rows):
        gaps = set(rnd.sample(range(size), max(1, round(size * (1 - density)))))
        for x in range(size):
            if x not in gaps:
                # Mostly the level's own colour, so its colour goal has something to count.
                grid[y][x] = COLOURS[colour] if rnd.random() < 0.45 else COLOURS[rnd.randrange(6)]
    # With bricks, the bottom row is theirs: nothing else goes where a brick would keep its line from clearing.
    low = 1 if "brick" in themes else 0
    filled = [(x, y) for y in range(low, rows) for x in range(size) if grid[y][x] != "."]
    rnd.shuffle(filled)
    lines = []
    goals = []
    pick = iter(filled)

    def place(ch, count):
        placed = 0
        for _ in range(count):
            x, y = next(pick)
            grid[y][x] = ch
            placed += 1
        return placed

    for theme in themes:
        if theme == "rocket":
            k = place("+", 1 + round(t * 2))
            goals.append(("Rocket", k))
        elif theme == "diagonal":
            k = place("x", 1 + round(t * 2))
            goals.append(("Rocket", k))
        elif theme == "ice":
            place("*", 3 + round(t * 6))
            goals.append((NAMES[colour], 8 + round(t * 16)))
        elif theme == "cobweb":
            k = place("%", 2 + round(t * 5))
            goals.append(("Cobweb", max(1, k - round(t * 2))))
        elif theme == "bomb":
            # A bigger board takes more drops to clear a line: its bombs get more time.
            k = place("@", 1 + round(t))
            # Bricks leave fewer lines that can clear: a bomb among them gets more time still.
            lines.append("bomb %d" % (16 + (size - 8) * 4 - round(t * 4) + (6 if "brick" in themes else 0)))
            goals.append(("BombExplore", k))
        elif theme == "icebomb":
            k = place("O", 1 + round(t))
            lines.append("bomb %d" % (18 + (size - 8) * 4 - round(t * 4)))
            goals.append(("BombIce", k))
        elif theme == "brick":
            # Bricks in one row with a rocket between them: completing the rocket's column fires it through them.
            y = 0
            xs = rnd.sample(range(size), 3)
            grid[y][xs[0]] = "+"
            for x in xs[1:]:
                grid[y][x] = "#"
            for yy in range(1, rows):
                if grid[yy][xs[0]] in "#":
                    grid[yy][xs[0]] = COLOURS[colour]
            goals.append(("Stone", 2))
        elif theme == "time":
            lines.append("rule LimitTime %d" % (150 - round(t * 40)))
            goals.append(("TargetScore", 150 + round(t * 350)))
        elif theme == "bonus":
            place("T", 2)
            lines.append("rule LimitTime %d" % (100 - round(t * 30)))
            lines.append("bonus %d" % (15 - round(t * 5)))
            goals.append(("TargetScore", 180 + round(t * 300)))
        elif theme == "colour":
            second = (colour + 3) % 6
            goals.append((NAMES[colour], 10 + round(t * 20)))
            goals.append((NAMES[second], 6 + round(t * 12)))
    # A rule or goal kind may be given once: merge repeats (a pair of themes can ask for the same thing).
    merged = {}
    for name, amount in goals:
        merged[name] = merged.get(name, 0) + amount
    seen = set()
    rules = []
    for l in lines:
        key = l.split()[0] + (l.split()[1] if l.startswith("rule") else "")
        if key not in seen:
            seen.add(key)
            rules.append(l)
    # Never a full line at the start: a line with no gap gets one.
    for y in range(size):
        if all(c != "." for c in grid[y]):
            for x in range(size):
                if grid[y][x] in COLOURS:
                    grid[y][x] = "."
                    break
    out = ["# Level %d (written by generate.py): %s" % (n, " and ".join(themes))]
    out += rules
    out += ["goal %s %d" % (k, v) for k, v in merged.items()]
    out.append("grid")
    for y in reversed(range(size)):
        out.append("".join(grid[y]))
    return "\n".join(out) + "\n"


if __name__ == "__main__":
    for n in range(11, 101):
        with open("Level%d.txt" % n, "w") as f:
            f.write(level(n))
