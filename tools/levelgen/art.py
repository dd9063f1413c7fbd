"""Picture-book shapes for the level art: flat fills, one darker unoutlined shade, one light patch, then the
warm dark outline (6 units, round joins) over both. 100 SVG units are one world unit."""
import os

INK = "#3B2A20"
PAL = dict(sky="#CFEFFF", grass="#8ED16F", leaf="#4FA84A", wood="#C98A4B", sand="#F4D9A6", brick="#D9705A",
           skin="#FFD7B5", hair="#5A3B2A", red="#F05A5A", orange="#FF9F43", yellow="#FFD93D", blue="#4D9DE0",
           purple="#9B6ADE", white="#FFFDF8", grey="#B8B2AA", green="#6CC76A", pink="#F7A6C0", teal="#4CC3B5",
           stone="#9C9590", night="#2B3770", snow="#F2F7FB", ice="#BFE6F5")


def _hex(c):
    c = c.lstrip("#")
    return [int(c[i:i + 2], 16) for i in (0, 2, 4)]


def mix(a, b, k):
    x, y = _hex(a), _hex(b)
    return "#%02X%02X%02X" % tuple(round(x[i] + (y[i] - x[i]) * k) for i in range(3))


def shade(c, k=0.2):
    return mix(c, INK, k)


def light(c, k=0.45):
    return mix(c, "#FFFFFF", k)


def _f(v):
    return ("%.1f" % v).rstrip("0").rstrip(".")


def _stroke(stroke, sw):
    if not stroke:
        return 'stroke="none"'
    return f'stroke="{INK}" stroke-width="{_f(sw)}" stroke-linejoin="round" stroke-linecap="round"'


def _op(op):
    return f' opacity="{op}"' if op is not None else ""


def circle(cx, cy, r, fill, stroke=True, sw=6, op=None):
    return f'<circle cx="{_f(cx)}" cy="{_f(cy)}" r="{_f(r)}" fill="{fill}" {_stroke(stroke, sw)}{_op(op)}/>'


def ellipse(cx, cy, rx, ry, fill, stroke=True, sw=6, op=None, rot=0):
    t = f' transform="rotate({_f(rot)} {_f(cx)} {_f(cy)})"' if rot else ""
    return f'<ellipse cx="{_f(cx)}" cy="{_f(cy)}" rx="{_f(rx)}" ry="{_f(ry)}" fill="{fill}" {_stroke(stroke, sw)}{_op(op)}{t}/>'


def rect(x, y, w, h, fill, rx=0, stroke=True, sw=6, op=None):
    return f'<rect x="{_f(x)}" y="{_f(y)}" width="{_f(w)}" height="{_f(h)}" rx="{_f(rx)}" fill="{fill}" {_stroke(stroke, sw)}{_op(op)}/>'


def path(d, fill, stroke=True, sw=6, op=None, rule=None):
    r = f' fill-rule="{rule}"' if rule else ""
    return f'<path d="{d}" fill="{fill}" {_stroke(stroke, sw)}{_op(op)}{r}/>'


def line(d, color=INK, w=6, op=None):
    return f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{_f(w)}" stroke-linecap="round" stroke-linejoin="round"{_op(op)}/>'


def tube(d, color, w=14):
    """A limb, pole or tail: a thick outline-coloured stroke with a thinner coloured one over it."""
    return line(d, INK, w + 12) + line(d, color, w)


class Svg:
    """One picture: its size in SVG units and its pivot (0..1 from the bottom left)."""

    def __init__(self, w, h, pivot=(0.5, 0.5)):
        self.w, self.h, self.pivot, self.parts, self._ids = w, h, pivot, [], 0

    def add(self, *parts):
        self.parts.extend(parts)
        return self

    def clip_id(self):
        self._ids += 1
        return f"c{self._ids}"

    def blob(self, shape, fill, shade_shape=None, light_shape=None, sw=6):
        """A filled shape with its shading and highlight kept inside it, then its outline on top.
        `shape` is an SVG element template with {fill} and {stroke} placeholders."""
        cid = self.clip_id()
        inner = shape.format(fill="#000", stroke='stroke="none"')
        self.parts.append(f'<defs><clipPath id="{cid}">{inner}</clipPath></defs>')
        self.parts.append(shape.format(fill=fill, stroke='stroke="none"'))
        if shade_shape:
            self.parts.append(f'<g clip-path="url(#{cid})">{shade_shape}</g>')
        if light_shape:
            self.parts.append(f'<g clip-path="url(#{cid})">{light_shape}</g>')
        self.parts.append(shape.format(fill="none", stroke=_stroke(True, sw)))
        return self

    def ball(self, cx, cy, r, fill, sw=6):
        shape = f'<circle cx="{_f(cx)}" cy="{_f(cy)}" r="{_f(r)}" fill="{{fill}}" {{stroke}}/>'
        return self.blob(shape, fill,
                         circle(cx + r * 0.35, cy + r * 0.35, r * 0.95, shade(fill), False),
                         ellipse(cx - r * 0.4, cy - r * 0.45, r * 0.28, r * 0.16, light(fill, 0.55), False, rot=-30), sw)

    def box(self, x, y, w, h, fill, rx=12, sw=6):
        shape = f'<rect x="{_f(x)}" y="{_f(y)}" width="{_f(w)}" height="{_f(h)}" rx="{_f(rx)}" fill="{{fill}}" {{stroke}}/>'
        return self.blob(shape, fill,
                         rect(x + w * 0.72, y - 10, w, h + 20, shade(fill), 0, False),
                         rect(x + w * 0.1, y + h * 0.12, w * 0.1, h * 0.4, light(fill, 0.5), w * 0.05, False), sw)

    def shape(self, d, fill, shade_dx=0.3, sw=6, bounds=None):
        """An outlined path with a shade on its right side: the path drawn again, shifted, inside it."""
        shape = f'<path d="{d}" fill="{{fill}}" {{stroke}}/>'
        x0, y0, x1, y1 = bounds or (0, 0, self.w, self.h)
        sh = rect(x0 + (x1 - x0) * (1 - shade_dx), y0 - 10, (x1 - x0) + 20, (y1 - y0) + 20, shade(fill), 0, False)
        return self.blob(shape, fill, sh, None, sw)

    def text(self):
        px, py = self.pivot
        body = "".join(self.parts)
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{_f(self.w)}" height="{_f(self.h)}" '
                f'viewBox="0 0 {_f(self.w)} {_f(self.h)}" data-pivot="{px:g} {py:g}">\n  {body}\n</svg>\n')

    def save(self, folder, name):
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, name + ".svg"), "w") as f:
            f.write(self.text())
        return name


# ---- small pieces every level has -------------------------------------------------------------------------------

def face_parts(folder, eye_gap=52, eye=(9, 11), mouth_w=40, color=INK):
    """Eyes and mouths as slot attachments, each a small file centred on the face."""
    g = eye_gap / 2
    W = 2 * g + 60

    def eyes(name, body):
        Svg(W, 50).add(*body).save(folder, "eyes_" + name)

    cx0, cx1 = W / 2 - g, W / 2 + g
    rx, ry = eye
    dot = lambda cx, dx=0, dy=0: [ellipse(cx + dx, 26 + dy, rx, ry, color, False), circle(cx + dx + 3, 21 + dy, 3.5, "#FFFDF8", False)]
    eyes("open", dot(cx0) + dot(cx1))
    eyes("lookL", dot(cx0, -5) + dot(cx1, -5))
    eyes("lookR", dot(cx0, 5) + dot(cx1, 5))
    eyes("lookU", dot(cx0, 0, -4) + dot(cx1, 0, -4))
    eyes("wide", [circle(cx0, 26, rx + 5, "#FFFDF8", True, 4), circle(cx0, 26, rx - 3, color, False),
                  circle(cx1, 26, rx + 5, "#FFFDF8", True, 4), circle(cx1, 26, rx - 3, color, False)])
    eyes("closed", [line(f"M{cx0 - 10},26 Q{cx0},34 {cx0 + 10},26", color, 5), line(f"M{cx1 - 10},26 Q{cx1},34 {cx1 + 10},26", color, 5)])
    eyes("happy", [line(f"M{cx0 - 10},30 Q{cx0},16 {cx0 + 10},30", color, 5), line(f"M{cx1 - 10},30 Q{cx1},16 {cx1 + 10},30", color, 5)])
    eyes("worried", dot(cx0) + dot(cx1) + [line(f"M{cx0 - 12},8 L{cx0 + 8},13", color, 4), line(f"M{cx1 + 12},8 L{cx1 - 8},13", color, 4)])
    m = mouth_w
    M = m + 20

    def mouth(name, *body):
        Svg(M, 40).add(*body).save(folder, "mouth_" + name)

    mouth("smile", line(f"M10,14 Q{M / 2},34 {M - 10},14", color, 5))
    mouth("happy", path(f"M10,10 Q{M / 2},40 {M - 10},10 Z", "#B04A4A", True, 4), path(f"M{M / 2 - 8},24 Q{M / 2},34 {M / 2 + 8},24 Z", "#F08080", False))
    mouth("worried", line(f"M12,26 Q{M / 2},12 {M - 12},26", color, 5))
    mouth("flat", line(f"M14,20 L{M - 14},20", color, 5))
    mouth("o", ellipse(M / 2, 20, 8, 10, "#B04A4A", True, 4))
    mouth("open", ellipse(M / 2, 20, 12, 13, "#B04A4A", True, 4), ellipse(M / 2, 26, 7, 5, "#F08080", False))


def fx_parts(folder):
    """Checkpoint, hint dot, sparkle, heart, sweat drop, puff and a note."""
    Svg(60, 60).add(circle(30, 30, 22, "#FFFFFF", False, op=0.35), circle(30, 30, 22, "none", False),
                    '<circle cx="30" cy="30" r="22" fill="none" stroke="#FFFFFF" stroke-width="6"/>',
                    circle(30, 30, 8, "#FFD93D", False)).save(folder, "checkpoint")
    Svg(24, 24).add(circle(12, 12, 7, "#FFFFFF", False, op=0.7)).save(folder, "hintdot")
    Svg(80, 80).add(path("M40,4 Q44,36 76,40 Q44,44 40,76 Q36,44 4,40 Q36,36 40,4 Z", "#FFD93D", True, 5)).save(folder, "sparkle")
    Svg(70, 64).add(path("M35,58 C10,40 4,28 8,18 C12,6 28,4 35,16 C42,4 58,6 62,18 C66,28 60,40 35,58 Z", "#F05A5A", True, 5),
                    ellipse(20, 20, 6, 4, "#FFFFFF", False, op=0.6, rot=-30)).save(folder, "heart")
    Svg(40, 54).add(path("M20,4 C30,20 34,28 34,36 C34,44 28,50 20,50 C12,50 6,44 6,36 C6,28 10,20 20,4 Z", "#A6CEF0", True, 4),
                    ellipse(14, 36, 4, 7, "#FFFFFF", False, op=0.8)).save(folder, "sweat")
    Svg(160, 110).add(path("M30,90 C6,90 6,58 30,58 C28,30 62,22 74,42 C84,18 124,22 124,52 C150,50 154,90 130,90 Z", "#FFFDF8", True, 5)).save(folder, "puff")
    Svg(60, 80).add(line("M40,12 L40,56", INK, 6), ellipse(28, 60, 14, 10, INK, False, rot=-20),
                    path("M40,12 Q54,18 56,32 Q48,24 40,26 Z", INK, False)).save(folder, "note")


def glow(folder, name, color="#FFF3A8", alpha=0.9):
    """A soft round light fading to nothing at its edge."""
    s = Svg(200, 200)
    s.add(f'<defs><radialGradient id="g" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="{color}" stop-opacity="{alpha}"/>'
          f'<stop offset="1" stop-color="{color}" stop-opacity="0"/></radialGradient></defs>', circle(100, 100, 98, "url(#g)", False))
    return s.save(folder, name)


def backdrop(folder, name, ground_y, sky, ground, extra=(), horizon=None, w=3000, h=2000):
    """A wide backdrop: 30 units wide, so a 21:9 window finds no edge. The pivot is its centre (the origin).
    `ground_y` is in world units; `extra` holds shapes in SVG units (x 0 is world -15, y 0 is world +10)."""
    s = Svg(w, h)
    gy = (h / 2) - ground_y * 100
    s.add(rect(0, 0, w, gy + 4, sky, 0, False))
    if horizon:
        s.add(*horizon)
    s.add(rect(0, gy, w, h - gy, ground, 0, False), rect(0, gy, w, 26, shade(ground, 0.1), 0, False))
    s.add(*extra)
    return s.save(folder, name)


def X(x):
    """A world x as the backdrop's SVG x."""
    return 1500 + x * 100


def Y(y):
    """A world y as the backdrop's SVG y."""
    return 1000 - y * 100
