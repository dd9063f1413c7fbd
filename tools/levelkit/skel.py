"""A level's scene skeleton written from Python: bones, slots in draw order, attachments and animations,
with the motions the levels share (breathing, hops with squash and stretch, pop-ins, fades, wobbles).
Every animation keys, at its time 0, the attachment and colour of every slot some animation changes, from
the story's state at that moment, because slots keep their last state across animations."""
import json, os

IO = [0.42, 0, 0.58, 1]       # ease in and out
EOUT = [0, 0, 0.58, 1]
EIN = [0.42, 0, 1, 1]
BACK = [0.3, 0, 0.35, 1.25]   # out with overshoot
SKEL = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'Assets', 'Skeletons')


def r3(v):
    return round(v, 3)


class Anim:
    def __init__(self, skel, name, dur, state):
        self.s, self.name, self.dur = skel, name, dur
        self.state = {k: v for k, v in state.items()}
        self.bones, self.slots, self.events = {}, {}, []

    def _tl(self, bone, kind):
        assert bone in self.s.bone_names, f'{self.name}: no bone {bone}'
        return self.bones.setdefault(bone, {}).setdefault(kind, [])

    def _add(self, tl, t, key, curve):
        key = {'time': r3(t), **key}
        if curve:
            key['curve'] = curve
        tl.append(key)
        tl.sort(key=lambda k: k['time'])

    def rot(self, bone, *keys, curve=IO):
        """keys: (t, degrees) pairs, or (t, degrees, curve)."""
        tl = self._tl(bone, 'rotate')
        for k in keys:
            self._add(tl, k[0], {'value': r3(k[1])}, k[2] if len(k) > 2 else curve)
        return self

    def tr(self, bone, *keys, curve=IO):
        tl = self._tl(bone, 'translate')
        for k in keys:
            self._add(tl, k[0], {'x': r3(k[1]), 'y': r3(k[2])}, k[3] if len(k) > 3 else curve)
        return self

    def sc(self, bone, *keys, curve=IO):
        tl = self._tl(bone, 'scale')
        for k in keys:
            self._add(tl, k[0], {'x': r3(k[1]), 'y': r3(k[2])}, k[3] if len(k) > 3 else curve)
        return self

    def att(self, slot, *keys):
        assert slot in self.s.slot_names, f'{self.name}: no slot {slot}'
        tl = self.slots.setdefault(slot, {}).setdefault('attachment', [])
        for t, n in keys:
            assert n is None or n in self.s.atts.get(slot, {}), f'{self.name}: slot {slot} has no {n}'
            tl.append({'time': r3(t), 'name': n})
        tl.sort(key=lambda k: k['time'])
        return self

    def col(self, slot, *keys, curve=None):
        tl = self.slots.setdefault(slot, {}).setdefault('color', [])
        for k in keys:
            key = {'time': r3(k[0]), 'color': k[1]}
            c = k[2] if len(k) > 2 else curve
            if c:
                key['curve'] = c
            tl.append(key)
        tl.sort(key=lambda k: k['time'])
        return self

    def ev(self, t, n):
        self.events.append({'time': r3(t), 'name': f'Playsound{n}'})
        return self

    def firework(self, t):
        self.events.append({'time': r3(t), 'name': 'Phaohoa'})
        return self

    # ---- shared motions ----
    def breathe(self, bone, amt=0.03, t0=0, t1=None, n=1):
        t1 = self.dur if t1 is None else t1
        step = (t1 - t0) / n
        keys = []
        for i in range(n):
            keys += [(t0 + i * step, 1, 1), (t0 + i * step + step / 2, 1 + amt / 2, 1 + amt)]
        keys.append((t1, 1, 1))
        return self.sc(bone, *keys)

    def sway(self, bone, deg, t0=0, t1=None, n=1):
        t1 = self.dur if t1 is None else t1
        step = (t1 - t0) / n
        keys = []
        for i in range(n):
            keys += [(t0 + i * step, 0), (t0 + i * step + step / 4, deg), (t0 + i * step + 3 * step / 4, -deg)]
        keys.append((t1, 0))
        return self.rot(bone, *keys)

    def hop(self, bone, t0, h=0.35, d=0.4, squash=0.12):
        """A crouch, a jump of h, a landing squash; d is the air time."""
        self.tr(bone, (t0, 0, 0), (t0 + 0.08, 0, 0, EOUT), (t0 + 0.08 + d / 2, 0, h, EIN), (t0 + 0.08 + d, 0, 0, EOUT),
                (t0 + 0.16 + d, 0, 0))
        self.sc(bone, (t0, 1, 1), (t0 + 0.08, 1 + squash, 1 - squash, EOUT), (t0 + 0.08 + d / 2, 1 - squash / 2, 1 + squash),
                (t0 + 0.08 + d, 1 + squash, 1 - squash, EOUT), (t0 + 0.16 + d, 1, 1))
        return self

    def wobble(self, bone, t0, deg=8, d=0.5):
        """An attention wobble: a quick left-right shake that dies away."""
        return self.rot(bone, (t0, 0), (t0 + d * 0.2, deg), (t0 + d * 0.45, -deg * 0.7), (t0 + d * 0.7, deg * 0.35), (t0 + d, 0))

    def pop(self, slot, bone, t0, name='a', size=1.0, d=0.25):
        """The slot's attachment appears at t0 and swells in with an overshoot."""
        self.att(slot, (t0, name))
        return self.sc(bone, (0, 0.2 * size, 0.2 * size), (t0, 0.2 * size, 0.2 * size, BACK), (t0 + d, size, size))

    def fade(self, slot, t0, t1, a0, a1, rgb='FFFFFF'):
        return self.col(slot, (0, f'#{rgb}{a0:02X}'), (t0, f'#{rgb}{a0:02X}'), (t1, f'#{rgb}{a1:02X}'))

    def rise(self, slot, bone, t0, t1, dy=0.8, name='a'):
        """A heart, a note or a Z floats up and fades."""
        self.att(slot, (t0, name), (t1, None))
        self.tr(bone, (t0, 0, 0, EOUT), (t1, 0, dy))
        return self.col(slot, (t0, '#FFFFFFFF'), (t0 + (t1 - t0) * 0.6, '#FFFFFFFF'), (t1, '#FFFFFF00'))

    def face(self, prefix, *keys):
        """(t, eyes, mouth) keys on <prefix>Eyes and <prefix>Mouth; None leaves one alone."""
        for t, e, m in keys:
            if e:
                self.att(prefix + 'Eyes', (t, e))
            if m:
                self.att(prefix + 'Mouth', (t, m))
        return self

    def blink(self, prefix, t, back='open'):
        return self.att(prefix + 'Eyes', (t, 'closed'), (t + 0.12, back))

    def json(self):
        slots = {k: {kk: list(vv) for kk, vv in v.items()} for k, v in self.slots.items()}
        order = [sl['name'] for sl in self.s.slots]
        for slot in [n for n in order if n in self.s.managed]:
            entry = slots.setdefault(slot, {})
            tl = entry.setdefault('attachment', [])
            if not tl or tl[0]['time'] > 0:
                tl.insert(0, {'time': 0, 'name': self.state.get(slot, self.s.setup_att.get(slot))})
        for slot in [n for n in order if n in self.s.managed_color]:
            entry = slots.setdefault(slot, {})
            tl = entry.setdefault('color', [])
            if not tl or tl[0]['time'] > 0:
                tl.insert(0, {'time': 0, 'color': self.state.get(slot + '#', self.s.setup_color.get(slot, '#FFFFFFFF'))})
        out = {'duration': self.dur}
        if self.bones:
            out['bones'] = self.bones
        if slots:
            out['slots'] = slots
        if self.events:
            out['events'] = sorted(self.events, key=lambda e: e['time'])
        for b in self.bones.values():
            for tl in b.values():
                assert tl[-1]['time'] <= self.dur + 1e-6, f'{self.name}: a key after the end ({tl[-1]})'
        return out

    def end(self):
        """The slot attachments (and colours, as '<slot>#') this animation leaves, for the next one's state."""
        st = dict(self.state)
        for slot, v in self.slots.items():
            if 'attachment' in v and v['attachment']:
                st[slot] = v['attachment'][-1]['name']
            if 'color' in v and v['color']:
                st[slot + '#'] = v['color'][-1]['color']
        return st


class Skel:
    def __init__(self, name):
        self.name = name
        self.bones, self.slots, self.atts, self.anims = [], [], {}, {}
        self.bone_names, self.slot_names = set(), set()
        self.setup_att, self.setup_color = {}, {}
        self.managed, self.managed_color = set(), set()

    def bone(self, name, parent='root', x=0, y=0, rot=0, sx=1, sy=1):
        assert name not in self.bone_names, name
        b = {'name': name}
        if name != 'root' or parent != 'root':
            if parent and parent != name:
                assert parent in self.bone_names, f'bone {name}: no parent {parent}'
                b['parent'] = parent
        for k, v, d in (('x', x, 0), ('y', y, 0), ('rotation', rot, 0), ('scaleX', sx, 1), ('scaleY', sy, 1)):
            if v != d:
                b[k] = r3(v)
        self.bones.append(b)
        self.bone_names.add(name)
        return name

    def slot(self, name, bone, att=None, atts=None, color=None, managed=None):
        """A slot in draw order; atts: {name: {image, x, y, ...}}. A slot with more than one attachment, or none
        shown at setup, is keyed at every animation's start."""
        assert name not in self.slot_names, name
        assert bone in self.bone_names, f'slot {name}: no bone {bone}'
        s = {'name': name, 'bone': bone}
        if att:
            s['attachment'] = att
        if color:
            s['color'] = color
            self.setup_color[name] = color
        self.slots.append(s)
        self.slot_names.add(name)
        self.atts[name] = atts or {}
        self.setup_att[name] = att
        if managed or (managed is None and (len(self.atts[name]) > 1 or att is None)):
            self.managed.add(name)
        if color:
            self.managed_color.add(name)
        return name

    def img(self, name, bone, image, **place):
        """A slot showing one image from the start."""
        return self.slot(name, bone, 'a', {'a': {'image': image, **{k: r3(v) for k, v in place.items()}}})

    def anim(self, name, dur, state):
        a = Anim(self, name, dur, state)
        self.anims[name] = a
        return a

    def write(self):
        for a in self.anims.values():
            for slot in a.slots:
                if 'color' in a.slots[slot]:
                    self.managed_color.add(slot)
                if 'attachment' in a.slots[slot]:
                    self.managed.add(slot)
        data = {'bones': self.bones, 'slots': self.slots, 'attachments': self.atts,
                'animations': {n: a.json() for n, a in self.anims.items()}}
        p = os.path.join(SKEL, self.name + '.json')
        with open(p, 'w') as f:
            f.write(compact(data) + '\n')


def compact(v, ind=0, w=120):
    one = json.dumps(v, ensure_ascii=False, separators=(', ', ': '))
    if len(one) + ind <= w or not isinstance(v, (dict, list)) or not v:
        return one
    pad = ' ' * (ind + 2)
    if isinstance(v, dict):
        return '{\n' + ',\n'.join(pad + json.dumps(k) + ': ' + compact(x, ind + 2, w) for k, x in v.items()) + '\n' + ' ' * ind + '}'
    return '[\n' + ',\n'.join(pad + compact(x, ind + 2, w) for x in v) + '\n' + ' ' * ind + ']'
