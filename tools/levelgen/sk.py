"""A level's scene skeleton: bones, slots, attachments and animations, written in the game's skeleton format."""
import json

EASE = [0.42, 0, 0.58, 1]
OUT = [0, 0, 0.58, 1]
OVER = [0.3, 0, 0.35, 1.25]


def _r(v):
    return round(v, 3)


class Anim:
    def __init__(self, name, duration):
        self.name, self.duration = name, duration
        self.bones, self.slots, self.events = {}, {}, []

    def _keys(self, bone, kind, keys, curve):
        tl = self.bones.setdefault(bone, {}).setdefault(kind, [])
        for i, k in enumerate(keys):
            t = k[0]
            d = {"time": _r(t)}
            if kind == "rotate":
                d["value"] = _r(k[1])
                c = k[2] if len(k) > 2 else curve
            else:
                d["x"], d["y"] = _r(k[1]), _r(k[2])
                c = k[3] if len(k) > 3 else curve
            if i < len(keys) - 1 and c != "linear":
                d["curve"] = c
            tl.append(d)
        tl.sort(key=lambda d: d["time"])
        return self

    def rot(self, bone, *keys, curve=EASE):
        return self._keys(bone, "rotate", keys, curve)

    def move(self, bone, *keys, curve=EASE):
        return self._keys(bone, "translate", keys, curve)

    def scale(self, bone, *keys, curve=EASE):
        return self._keys(bone, "scale", keys, curve)

    def att(self, slot, *keys):
        tl = self.slots.setdefault(slot, {}).setdefault("attachment", [])
        for t, name in keys:
            tl.append({"time": _r(t), "name": name})
        tl.sort(key=lambda d: d["time"])
        return self

    def color(self, slot, *keys, curve="linear"):
        tl = self.slots.setdefault(slot, {}).setdefault("color", [])
        for i, k in enumerate(keys):
            d = {"time": _r(k[0]), "color": k[1]}
            if i < len(keys) - 1 and curve != "linear":
                d["curve"] = curve
            tl.append(d)
        tl.sort(key=lambda d: d["time"])
        return self

    def sound(self, t, n):
        self.events.append({"time": _r(t), "name": f"Playsound{n}"})
        return self

    def event(self, t, name):
        self.events.append({"time": _r(t), "name": name})
        return self

    # ---- motions ----
    def breathe(self, bone, period=2.0, k=0.03, reps=1, t0=0):
        keys = []
        for i in range(reps):
            b = t0 + i * period
            keys += [(b, 1, 1), (b + period / 2, 1 + k / 2, 1 + k)]
        keys.append((t0 + reps * period, 1, 1))
        return self.scale(bone, *keys)

    def sway(self, bone, period, deg, reps=1, t0=0, base=0):
        keys = []
        for i in range(reps):
            b = t0 + i * period
            keys += [(b, base), (b + period / 4, base + deg), (b + 3 * period / 4, base - deg)]
        keys.append((t0 + reps * period, base))
        return self.rot(bone, *keys)

    def bob(self, bone, period, dy, reps=1, t0=0, dx=0):
        keys = []
        for i in range(reps):
            b = t0 + i * period
            keys += [(b, 0, 0), (b + period / 2, dx, dy)]
        keys.append((t0 + reps * period, 0, 0))
        return self.move(bone, *keys)

    def hop(self, bone, t, h=0.35, d=0.5, base=(0, 0)):
        """A crouch, a jump and a squashed landing, all within d seconds."""
        bx, by = base
        self.move(bone, (t, bx, by), (t + d * 0.15, bx, by), (t + d * 0.45, bx, by + h, [0, 0, 0.58, 1]), (t + d * 0.78, bx, by), (t + d, bx, by))
        return self.scale(bone, (t, 1, 1), (t + d * 0.15, 1.08, 0.88), (t + d * 0.3, 0.94, 1.08), (t + d * 0.78, 1, 1),
                          (t + d * 0.88, 1.1, 0.88), (t + d, 1, 1))

    def pop(self, bone, slot, t, name="a", d=0.3):
        """An attachment appears at t with an overshooting pop (the bone is the slot's own)."""
        self.att(slot, (t, name))
        return self.scale(bone, (t, 0.2, 0.2), (t + d * 0.55, 1.2, 1.2), (t + d, 1, 1))

    def wobble(self, bone, t, deg=8, d=0.5, base=0):
        return self.rot(bone, (t, base), (t + d * 0.2, base + deg), (t + d * 0.45, base - deg * 0.7),
                        (t + d * 0.7, base + deg * 0.35), (t + d, base))

    def squash(self, bone, t, k=0.15, d=0.3):
        return self.scale(bone, (t, 1, 1), (t + d * 0.3, 1 + k, 1 - k), (t + d * 0.65, 1 - k * 0.4, 1 + k * 0.4), (t + d, 1, 1))

    def fade(self, slot, t0, t1, c0="#FFFFFF00", c1="#FFFFFFFF"):
        return self.color(slot, (t0, c0), (t1, c1))

    def last(self):
        t = [k["time"] for b in self.bones.values() for tl in b.values() for k in tl]
        t += [k["time"] for sl in self.slots.values() for tl in sl.values() for k in tl]
        t += [e["time"] for e in self.events]
        return max(t, default=0)

    def json(self):
        if self.last() > self.duration + 1e-6:
            raise ValueError(f"animation {self.name}: a key at {self.last()} after its end at {self.duration}")
        d = {"duration": self.duration}
        if self.bones:
            d["bones"] = self.bones
        if self.slots:
            d["slots"] = self.slots
        if self.events:
            d["events"] = sorted(self.events, key=lambda e: e["time"])
        return d


class Skeleton:
    def __init__(self, level, comment):
        self.level, self.comment = level, comment
        self.bones, self.slots, self.atts, self.anims = [{"name": "root"}], [], {}, {}
        self.stateful = {}  # slot -> attachment keyed at the start of every animation (per phase)
        self.colored = {}  # slot -> colour keyed at the start of every animation

    def bone(self, name, parent="root", x=0, y=0, rot=0, sx=1, sy=1):
        if any(x["name"] == name for x in self.bones):
            raise ValueError(f"a second bone named {name}")
        b = {"name": name, "parent": parent}
        if x:
            b["x"] = _r(x)
        if y:
            b["y"] = _r(y)
        if rot:
            b["rotation"] = _r(rot)
        if sx != 1:
            b["scaleX"] = _r(sx)
        if sy != 1:
            b["scaleY"] = _r(sy)
        self.bones.append(b)
        return name

    def slot(self, name, bone, images, shown="a", color=None):
        """A slot and its attachments: images is {name: image or (image, dict of placement)} or a single image."""
        if name in self.atts:
            raise ValueError(f"a second slot named {name}")
        if isinstance(images, (str, tuple)):
            images = {"a": images}
        s = {"name": name, "bone": bone}
        if shown:
            s["attachment"] = shown
        if color:
            s["color"] = color
        self.slots.append(s)
        atts = {}
        for k, v in images.items():
            img, extra = (v, {}) if isinstance(v, str) else v
            a = {"image": img if "/" in img else f"Level{self.level}/{img}"}
            a.update({kk: _r(vv) for kk, vv in extra.items()})
            atts[k] = a
        self.atts[name] = atts
        return name

    def anim(self, name, duration, state=None, colors=None):
        """A new animation; `state` is the phase's slot attachments ({slot: name or None}), keyed at time 0."""
        a = Anim(name, duration)
        for slot, att in (state or {}).items():
            a.att(slot, (0, att))
        for slot, c in (colors or {}).items():
            a.color(slot, (0, c))
        self.anims[name] = a
        return a

    def write(self, path):
        # every animation keys the stateful slots first (time 0) as the level asked; sort keys kept in order
        out = {"bones": self.bones, "slots": self.slots, "attachments": self.atts,
               "animations": {k: v.json() for k, v in self.anims.items()}}
        text = json.dumps(out, indent=None, separators=(", ", ": "))
        # one bone, slot or animation a line keeps the file readable in a diff
        text = (text.replace('{"bones": [', '{\n  "bones": [\n    ')
                .replace('}, {"name"', '},\n    {"name"')
                .replace('], "slots": [', '\n  ],\n  "slots": [\n    ')
                .replace('], "attachments": {', '\n  ],\n  "attachments": {\n    ')
                .replace('}}, "animations": {', '}},\n  "animations": {\n    '))
        with open(path, "w") as f:
            f.write("".join(f"// {line}\n" for line in self.comment.splitlines()))
            f.write(text + "\n")
