#!/usr/bin/env python3
"""Plays one whole game in a window with the keyboard alone, through xdotool.

The game runs in its own data folder, with the tutorial marked done and the board chosen, and no ads. After every
drop the driver reads the stored game (board and bar) from the folder's preferences, picks the first piece and
anchor that fit (slot order, then x, then y), and types it: the slot's digit, the arrows from where a picked piece
starts (the board's middle), Enter. It stops when nothing fits, and takes screenshots on the way.

    DISPLAY=:99 tools/keyboard-window-game.py --board 8 --out /tmp/keys
"""
import argparse, os, re, shutil, sqlite3, subprocess, sys, tempfile, time
import xml.etree.ElementTree as ET

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def xdo(*args):
    return subprocess.run(["xdotool", *args], capture_output=True, text=True, timeout=20).stdout.strip()


def record(db, mode):
    try:
        c = sqlite3.connect(f"file:{db}?mode=ro", uri=True, timeout=2)
        row = c.execute("select svalue from prefs where key = ?", (f"game_status_{mode}",)).fetchone()
        c.close()
    except sqlite3.Error:
        return None
    if not row or not row[0]:
        return None
    root = ET.fromstring(row[0].encode("utf-16"))
    if root.findtext("DataAvailable") != "true":
        return None
    board = [[int(b.findtext("BlockType")) >= 0 for b in col.findall("BlockModel")] for col in root.find("Rows").findall("Columns")]
    bar = {}
    for g in root.findall("GroupBlocks"):
        # An emptied slot keeps its old shape under slot -1.
        if g.find("Rows") is None or int(g.findtext("IndexInBar")) < 0:
            continue
        shape = [[t.text == "Available" for t in col.findall("TileStatus")] for col in g.find("Rows").findall("Columns")]
        bar[int(g.findtext("IndexInBar"))] = shape
    return board, bar, int(root.findtext("CurrentScore"))


def first_fit(board, bar):
    w, h = len(board), len(board[0])
    for slot in sorted(bar):
        shape = bar[slot]
        sw, sh = len(shape), len(shape[0])
        for x in range(w - sw + 1):
            for y in range(h - sh + 1):
                if all(not (shape[c][r] and board[x + c][y + r]) for c in range(sw) for r in range(sh)):
                    return slot, x, y, sw, sh
    return None


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--board", type=int, default=10, choices=[8, 10])
    ap.add_argument("--out", default="/tmp/plankora-keys")
    ap.add_argument("--game", default=os.path.join(ROOT, "src/Plankora/bin/Debug/net10.0/Plankora.dll"))
    a = ap.parse_args()
    mode = "Classic88" if a.board == 8 else "Classic1010"
    os.makedirs(a.out, exist_ok=True)
    data = tempfile.mkdtemp(prefix="plankora-keys-")
    db = os.path.join(data, "prefs.db")
    c = sqlite3.connect(db)
    c.execute("CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT)")
    for k, v in (("firstplay", 1), ("tutorial", 1), ("hint", 3)):
        c.execute("INSERT INTO prefs VALUES (?, 1, ?, NULL, NULL)", (k, v))
    c.execute("INSERT INTO prefs VALUES ('PrefLastModePlay', 3, NULL, NULL, ?)", (mode,))
    c.commit()
    c.close()
    game = subprocess.Popen(["dotnet", a.game, "--data-dir", data, "--window", "540x1170", "--ad-fill", "0", "--seed", "5"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        win = ""
        for _ in range(60):
            time.sleep(0.5)
            win = xdo("search", "--all", "--pid", str(game.pid), "--name", "Plankora").split("\n")[0]
            if win:
                break
        if not win:
            sys.exit("no window")
        time.sleep(4)
        xdo("windowactivate", "--sync", win)
        drops, shots, last = 0, 0, None
        while True:
            # The stored game follows each drop once its clearing is over.
            rec = None
            for _ in range(40):
                rec = record(db, mode)
                if rec and (last is None or rec != last):
                    break
                time.sleep(0.15)
            w = h = a.board
            if rec is None:
                # Nothing stored before the first drop: H shows a hint, and the log names its drop.
                if drops:
                    sys.exit("the stored game never appeared")
                xdo("key", "--window", win, "h")
                time.sleep(1.2)
                subprocess.run(["import", "-window", win, os.path.join(a.out, f"{mode}-hint.png")])
                lines = [l for l in open(os.path.join(data, "plankora.log"), encoding="utf-8") if "hint: slot" in l]
                m = re.search(r"hint: slot (\d+) \((\d+)x(\d+)\) to \((\d+), (\d+)\)", lines[-1])
                slot, sw, sh, x, y = (int(g) for g in m.groups())
                score = 0
            else:
                last = rec
                board, bar, score = rec
                move = first_fit(board, bar)
                if move is None:
                    break
                slot, x, y, sw, sh = move
            ax, ay = max(0, (w - sw) // 2), max(0, (h - sh) // 2)
            keys = [str(slot + 1)]
            keys += ["Right" if x > ax else "Left"] * abs(x - ax)
            keys += ["Up" if y > ay else "Down"] * abs(y - ay)
            xdo("key", "--window", win, "--delay", "40", *keys)
            if drops % 6 == 0:
                time.sleep(0.35)
                subprocess.run(["import", "-window", win, os.path.join(a.out, f"{mode}-{shots:02}-holding.png")])
                shots += 1
            xdo("key", "--window", win, "Return")
            drops += 1
            print(f"drop {drops}: slot {slot + 1} to ({x}, {y}), score before {score}", flush=True)
            if drops > 400:
                break
        time.sleep(1.5)
        subprocess.run(["import", "-window", win, os.path.join(a.out, f"{mode}-end.png")])
        print(f"{drops} drops; nothing fits any more")
    finally:
        game.terminate()
        game.wait(10)
        shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
