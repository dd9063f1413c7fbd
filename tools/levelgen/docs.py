#!/usr/bin/env python3
"""Writes chapter 6's part of docs/levels.md (levels 51-60) from the level descriptions: the step tables come from
the steps themselves, the words from each level's DOC."""
import importlib, os, re, sys, tempfile
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import tpl
DOCS = os.path.join(HERE, "..", "..", "docs", "levels.md")
SOUNDS = {2: "pop", 3: "chime", 4: "whoosh", 5: "wrong", 6: "alarm", 7: "meow", 8: "lamp", 9: "curtain", 10: "tweet", 11: "bell",
          12: "cloud", 13: "bark", 14: "splash", 15: "boing", 16: "munch", 17: "zap", 18: "sparkle", 19: "pour", 20: "squeak",
          21: "oink", 22: "party horn", 23: "crackle", 24: "plop", 25: "ding", 26: "giggle", 27: "baa"}
HEAD = """## Levels 51 to 60: chapter 6

The last chapter combines the twists in their hardest forms: a piece that must come out before another goes in (51,
57, 58, 60), a drag whose target shows only after a rub or after the steps before it (54, 55, 57), a stroke that must
go round something (51, 52, 54), a decoy cover left alone (54, 57) and a drop where the obvious place is wrong (52,
58). Hard levels come in pairs with a breather after each pair (53, 56, 59); level 60 is the game's finale.

These levels are written by `tools/levelgen` (Python 3, no packages): `tools/levelgen/build.py 51` writes level 51's
art, skeleton, template and solution from `tools/levelgen/levels/l51.py`, `tools/levelgen/rows.py` their term rows
and catalogue rows, `tools/levelgen/docs.py` this part of the notes. Edit the description and build again rather
than the files it writes. Backdrops are 30 x 20 units, so no window shape finds their edge, and every solution
waits for each step to come up (`until level.current.name`), so it wins at any frame pace.
"""


def f(v):
    return ("%.2f" % v).rstrip("0").rstrip(".")


def pt(p):
    return f"({f(p[0])}, {f(p[1])})"


def step_row(L, i, s):
    anim = tpl.NAMES[i] if i < len(L.steps) - 1 else "(last step)"
    k = s["kind"]
    if k == "tap":
        sh = s["shape"]
        col = f"circle at {pt(s['at'])}, radius {f(sh[1])}" if sh[0] == "circle" else f"box at {pt(s['at'])}, {f(sh[1])} x {f(sh[2])}"
        return f"| {i + 1} | {s['note'][0].upper() + s['note'][1:]} | {col} | Click | {anim} |"
    if k == "drag":
        tx, ty, tr = s["target"]
        extra = ""
        if s["decoys"]:
            extra += "; " + ", ".join(f"a wrong target (circle at {pt(d)}, radius {f(d[2])})" for d in s["decoys"])
        if s["hidden"]:
            extra += "; shown by the step before (`index_target_isShow`)"
        kind = "Drag LineRenderer OnePoint, the cable from " + pt(s["rope"]) if s.get("rope") else "Drag Normal"
        return f"| {i + 1} | {s['note']} (piece at {pt(s['home'])}, radius {f(s['radius'])}) | circle at {pt((tx, ty))}, radius {f(tr)}{extra} | {kind} | {anim} |"
    if k == "outof":
        cx, cy, w, h = s["area"]
        return (f"| {i + 1} | {s['note']} (piece at {pt(s['home'])}, radius {f(s['radius'])}, depth -0.05) | anywhere off the box at "
                f"{pt((cx, cy))}, {f(w)} x {f(h)}; the hint runs to {pt(s['spot'])} | Drag OutOf | {anim} |")
    if k == "erase":
        masks = "; ".join(f"{'`TrueErase`' if t else 'a `FalseErase` decoy'} {mn} ({f(w)} x {f(h)}) at {pt((x, y))}" for mn, _, x, y, w, h, t in s["masks"])
        bx, by, bw, bh = s["box"]
        return f"| {i + 1} | {s['note']} | {masks}; the step's box {f(bw)} x {f(bh)} at {pt((bx, by))}; {int(s['percent'] * 100)} %, a {f(s['brush'])} brush | Erase | {anim} |"
    pts = ", ".join(pt(p) for p in s["points"])
    shape = "a closed hint path" if s["closed"] else "an open hint path"
    return f"| {i + 1} | {s['note']} | {len(s['points'])} checkpoints (radius {f(s['radius'])}) at {pts}; {shape} | Draw | {anim} |"


def sounds(L, a):
    table = L.sounds.get(a.name, [])
    names = sorted({e["name"] for e in a.events if e["name"].startswith("Playsound")}, key=lambda n: int(n[9:]))
    if not names:
        return "none"
    out = ", ".join(f"{n[9:]} → {SOUNDS[table[int(n[9:]) - 1]]} ({table[int(n[9:]) - 1]})" for n in names)
    if a.name in ("Idl2eToIdle3", "Idle3ToIdle4"):
        out += f", by `{a.name}Sounds`"
    return out


def section(n):
    mod = importlib.import_module(f"levels.l{n}")
    with tempfile.TemporaryDirectory() as d:
        L, sk = mod.build(d)
    L.durations = {k: v.duration for k, v in sk.anims.items()}
    D = mod.DOC
    out = [f"### Level {n}, \"{L.title}\" ({D['kinds']})", "", D["intro"], "",
           "| Step | Prop | Collider, mask or target | Kind | Animation |", "|---|---|---|---|---|"]
    out += [step_row(L, i, s) for i, s in enumerate(L.steps)]
    out += ["", "| Animation | Length | What happens | Sounds |", "|---|---|---|---|"]
    for name, a in sk.anims.items():
        out.append(f"| {name} | {f(a.duration)} s{' loop' if name.startswith('Idle') and 'To' not in name or name == 'Win' else ''} | {D['anims'][name]} | {sounds(L, a)} |")
    if D.get("notes"):
        out.append("")
        out += [f"- {x}" for x in D["notes"]]
    return "\n".join(out) + "\n"


if __name__ == "__main__":
    text = open(DOCS, encoding="utf-8").read()
    block = HEAD + "\n" + "\n".join(section(n) for n in range(51, 61))
    m = re.search(r"^## Levels 51 to 60.*?(?=^## (?!Levels 51)|\Z)", text, flags=re.S | re.M)
    text = text[:m.start()] + block + text[m.end():] if m else text.rstrip("\n") + "\n\n" + block
    open(DOCS, "w", encoding="utf-8").write(text)
