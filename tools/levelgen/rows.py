#!/usr/bin/env python3
"""Keeps chapter 6's rows in the term table and the catalogue in step with the levels built."""
import csv, io, json, os, sys
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
from titles import TITLES
A = os.path.join(HERE, "..", "..", "src", "Game", "Assets")
terms = os.path.join(A, "Localization", "terms.csv")
lines = open(terms, encoding="utf-8").read().splitlines()
lines = [l for l in lines if not any(l.startswith(f"title{n},") for n in TITLES)]
at = max(i for i, l in enumerate(lines) if l.startswith("title")) + 1
new = []
for n, t in sorted(TITLES.items()):
    buf = io.StringIO()
    csv.writer(buf, quoting=csv.QUOTE_MINIMAL, lineterminator="").writerow([f"title{n}"] + t + [f"instruction line of level {n}"])
    new.append(buf.getvalue())
lines[at:at] = new
open(terms, "w", encoding="utf-8").write("\n".join(lines) + "\n")

# The catalogue: rows up to the last level of this chapter that is built. A row of 31-50 whose template is not in
# this branch yet plays an earlier template in its place (level n - 30) until its own arrives.
cat = os.path.join(A, "TextAsset", "Level.json")
d = json.load(open(cat))
built = [n for n in TITLES if os.path.exists(os.path.join(A, "Level", f"level{n}.json"))]
top = max(built)
rows = []
for n in range(1, top + 1):
    have = os.path.exists(os.path.join(A, "Level", f"level{n}.json"))
    rows.append({"level": n, "prefab": n if have else n - 30})
d["info"] = rows
open(cat, "w").write(json.dumps(d, separators=(",", ":")))
load = os.path.join(A, "Scenes", "Loading.json")
t = open(load).read()
import re
t = re.sub(r'"total_level": \d+', f'"total_level": {top}', t)
open(load, "w").write(t)
