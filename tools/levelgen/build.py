#!/usr/bin/env python3
"""Writes a level's art, skeleton, template and solution from its description in levels/lNN.py.

    tools/levelgen/build.py 51 52      # the levels named
"""
import importlib
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ASSETS = os.path.join(HERE, "..", "..", "src", "Game", "Assets")


def build(n):
    mod = importlib.import_module(f"levels.l{n}")
    art = os.path.join(ASSETS, "Art", f"Level{n}")
    os.makedirs(art, exist_ok=True)
    for f in os.listdir(art):
        if f.endswith(".svg"):
            os.remove(os.path.join(art, f))
    level, sk = mod.build(art)
    level.durations = {k: v.duration for k, v in sk.anims.items()}
    sk.write(os.path.join(ASSETS, "Skeletons", f"level{n}.json"))
    level.write_template(os.path.join(ASSETS, "Level", f"level{n}.json"))
    with open(os.path.join(ASSETS, "Level", f"level{n}.solution"), "w") as f:
        f.write(level.solution(sk.anims["Begin"].duration))


if __name__ == "__main__":
    for a in sys.argv[1:]:
        build(int(a))
