"""Drawing helpers for level art: flat shapes in the game's palette, the warm dark outline, shading and
highlights as three layers, written as SVG files (100 units to a world unit, y down, pivot 0..1 from the
bottom left)."""
import os

OUT = '#3B2A20'
SKY, GRASS, LEAF, WOOD, SAND, BRICK = '#CFEFFF', '#8ED16F', '#4FA84A', '#C98A4B', '#F4D9A6', '#D9705A'
SKIN, HAIR, RED, ORANGE, YELLOW, BLUE = '#FFD7B5', '#5A3B2A', '#F05A5A', '#FF9F43', '#FFD93D', '#4D9DE0'
PURPLE, WHITE = '#9B6ADE', '#FFFDF8'
ART = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'Assets', 'Art')


def mix(a, b, t):
    """The colour t of the way from a to b."""
    pa = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    pb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return '#' + ''.join(f'{round(x + (y - x) * t):02X}' for x, y in zip(pa, pb))


def shade(c, t=0.2):
    return mix(c, OUT, t)


def light(c, t=0.45):
    return mix(c, '#FFFFFF', t)


def _n(v):
    return f'{v:.1f}'.rstrip('0').rstrip('.') if isinstance(v, float) else str(v)


def _paint(fill, stroke, sw, op, extra=''):
    s = f' fill="{fill}"'
    s += f' stroke="{stroke}" stroke-width="{sw}" stroke-linejoin="round" stroke-linecap="round"' if stroke else ' stroke="none"'
    if op is not None:
        s += f' opacity="{op}"'
    return s + extra


def path(d, fill='none', stroke=OUT, sw=6, op=None):
    return f'<path d="{d}"{_paint(fill, stroke, sw, op)}/>'


def ell(cx, cy, rx, ry, fill, stroke=OUT, sw=6, op=None):
    return f'<ellipse cx="{_n(cx)}" cy="{_n(cy)}" rx="{_n(rx)}" ry="{_n(ry)}"{_paint(fill, stroke, sw, op)}/>'


def circ(cx, cy, r, fill, stroke=OUT, sw=6, op=None):
    return ell(cx, cy, r, r, fill, stroke, sw, op)


def rect(x, y, w, h, rx, fill, stroke=OUT, sw=6, op=None):
    return f'<rect x="{_n(x)}" y="{_n(y)}" width="{_n(w)}" height="{_n(h)}" rx="{_n(rx)}"{_paint(fill, stroke, sw, op)}/>'


def line(d, color, w, op=None):
    """A stroke alone: fur lines, grass blades, highlights."""
    return f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{w}" stroke-linecap="round" stroke-linejoin="round"' + \
        (f' opacity="{op}"' if op is not None else '') + '/>'


def tube(d, color, w=30):
    """Arms, legs, poles, stems: a thick outline-coloured stroke under a thinner coloured one."""
    return line(d, OUT, w) + line(d, color, w - 12)


def body(shape, fill, shadow_d=None, hi_d=None):
    """Fill, a darker patch on the shadow side, a light stroke on the lit side, then the outline over both.
    shape(fill, stroke) draws the outline's shape."""
    s = shape(fill, None)
    if shadow_d:
        s += path(shadow_d, shade(fill), None, op=0.6)
    if hi_d:
        s += line(hi_d, '#FFFFFF', 8, 0.35)
    return s + shape('none', OUT)


def oval(cx, cy, rx, ry, fill, shading=True):
    """A shaded, outlined ellipse: shadow low right, highlight high left."""
    sh = f'M{_n(cx - rx * 0.9)},{_n(cy + ry * 0.2)} Q{_n(cx)},{_n(cy + ry * 1.5)} {_n(cx + rx * 0.9)},{_n(cy + ry * 0.1)} ' \
         f'Q{_n(cx + rx * 0.8)},{_n(cy + ry * 0.9)} {_n(cx)},{_n(cy + ry * 0.97)} Q{_n(cx - rx * 0.7)},{_n(cy + ry * 0.9)} Z'
    hi = f'M{_n(cx - rx * 0.6)},{_n(cy - ry * 0.35)} Q{_n(cx - rx * 0.35)},{_n(cy - ry * 0.72)} {_n(cx + rx * 0.05)},{_n(cy - ry * 0.78)}'
    return body(lambda f, s: ell(cx, cy, rx, ry, f, s), fill, sh if shading else None, hi if shading else None)


def blob(d, fill, hi_d=None, shadow_d=None):
    return body(lambda f, s: path(d, f, s), fill, shadow_d, hi_d)


def write(rel, w, h, pivot, *parts, defs=''):
    """Assets/Art/<rel>.svg, w x h units, the pivot 0..1 from the bottom left."""
    p = os.path.join(ART, rel + '.svg')
    os.makedirs(os.path.dirname(p), exist_ok=True)
    with open(p, 'w') as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}" '
                f'data-pivot="{pivot[0]} {pivot[1]}">\n  ')
        if defs:
            f.write(f'<defs>{defs}</defs>')
        f.write(''.join(parts) + '\n</svg>\n')
    return rel


def vgrad(id_, top, bottom):
    return f'<linearGradient id="{id_}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{top}"/>' \
           f'<stop offset="1" stop-color="{bottom}"/></linearGradient>'


# ---- shared small pieces -------------------------------------------------------------------------------

def sparkle(rel, color=YELLOW):
    return write(rel, 80, 80, (0.5, 0.5), path('M40,4 Q44,36 76,40 Q44,44 40,76 Q36,44 4,40 Q36,36 40,4 Z', color, OUT, 5))


def note(rel, color=PURPLE):
    return write(rel, 70, 90, (0.5, 0.5), line('M50,14 V66', OUT, 6), path('M50,14 Q62,20 64,34 Q56,26 50,26 Z', OUT, OUT, 4),
                 ell(36, 68, 16, 12, color, OUT, 5))


def checkpoint(rel, color=YELLOW):
    return write(rel, 60, 60, (0.5, 0.5), circ(30, 30, 24, color, OUT, 5, 0.95), circ(24, 24, 7, '#FFFFFF', None, op=0.8))


def hintdot(rel):
    return write(rel, 24, 24, (0.5, 0.5), circ(12, 12, 8, '#FFFFFF', None, op=0.7))


def cloud_shape(x, y, s):
    """A puffy cloud outline round (x, y), s wide."""
    k = s / 200
    return (f'M{_n(x - 90 * k)},{_n(y + 30 * k)} C{_n(x - 120 * k)},{_n(y + 30 * k)} {_n(x - 120 * k)},{_n(y - 20 * k)} '
            f'{_n(x - 80 * k)},{_n(y - 18 * k)} C{_n(x - 80 * k)},{_n(y - 70 * k)} {_n(x - 10 * k)},{_n(y - 80 * k)} '
            f'{_n(x + 10 * k)},{_n(y - 40 * k)} C{_n(x + 30 * k)},{_n(y - 80 * k)} {_n(x + 100 * k)},{_n(y - 60 * k)} '
            f'{_n(x + 85 * k)},{_n(y - 10 * k)} C{_n(x + 125 * k)},{_n(y - 5 * k)} {_n(x + 120 * k)},{_n(y + 35 * k)} '
            f'{_n(x + 85 * k)},{_n(y + 30 * k)} Z')


class World:
    """Art laid out in world units (y up) over the box x0..x1, y0..y1, turning about the world point pivot:
    place the image on a bone at that point and it lands where it was drawn."""

    def __init__(self, x0, y0, x1, y1, pivot=None):
        self.x0, self.y0, self.x1, self.y1 = x0, y0, x1, y1
        self.pivot = pivot or ((x0 + x1) / 2, (y0 + y1) / 2)
        self.parts = []

    def X(self, x):
        return (x - self.x0) * 100

    def Y(self, y):
        return (self.y1 - y) * 100

    def d(self, *items):
        """Path data from commands and (x, y) points: d('M', (0, 0), 'Q', (1, 1), (2, 0), 'Z')."""
        out = []
        for it in items:
            out.append(it if isinstance(it, str) else f'{_n(round(self.X(it[0]), 1))},{_n(round(self.Y(it[1]), 1))}')
        return ' '.join(out)

    def poly(self, pts, close=True):
        return self.d('M', pts[0], *sum((['L', p] for p in pts[1:]), []), *(['Z'] if close else []))

    def smooth(self, pts, close=True):
        """A round shape through the points (quadratic curves through the midpoints)."""
        n = len(pts)
        mids = [((pts[i][0] + pts[(i + 1) % n][0]) / 2, (pts[i][1] + pts[(i + 1) % n][1]) / 2) for i in range(n)]
        if close:
            items = ['M', mids[-1]]
            for i in range(n):
                items += ['Q', pts[i], mids[i]]
            return self.d(*items, 'Z')
        items = ['M', pts[0]]
        for i in range(1, n - 1):
            items += ['Q', pts[i], mids[i]]
        return self.d(*items, 'L', pts[-1])

    def add(self, *parts):
        self.parts += parts
        return self

    def ell(self, cx, cy, rx, ry, fill, stroke=OUT, sw=6, op=None):
        return ell(self.X(cx), self.Y(cy), rx * 100, ry * 100, fill, stroke, sw, op)

    def oval(self, cx, cy, rx, ry, fill, shading=True):
        return oval(self.X(cx), self.Y(cy), rx * 100, ry * 100, fill, shading)

    def rect(self, x, y, w, h, r, fill, stroke=OUT, sw=6, op=None):
        """x, y: the bottom left corner."""
        return rect(self.X(x), self.Y(y + h), w * 100, h * 100, r * 100, fill, stroke, sw, op)

    def write(self, rel, defs=''):
        w, h = round((self.x1 - self.x0) * 100), round((self.y1 - self.y0) * 100)
        px, py = (self.pivot[0] - self.x0) / (self.x1 - self.x0), (self.pivot[1] - self.y0) / (self.y1 - self.y0)
        return write(rel, w, h, (round(px, 4), round(py, 4)), *self.parts, defs=defs)


def heart(rel):
    return write(rel, 60, 58, (0.5, 0.5), path('M30,52 C6,36 4,18 16,10 C24,4 30,10 30,16 C30,10 36,4 44,10 C56,18 54,36 30,52 Z', RED, OUT, 5))
