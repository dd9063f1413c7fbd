"""Level 59, "Upside-down story": a little bat hangs from a beam with a book the wrong way up, for a bat."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix, face_parts
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start

N = 59
BAT = "#6B5A8E"
FACE = (0.2, 0.55)


def art(f):
    wall = mix(PAL["wood"], PAL["night"], 0.45)
    planks = [line(f"M0,{Y(y)} L3000,{Y(y)}", shade(wall, 0.15), 6) for y in (-1, 0.5, 2, 3.5, 5, 6.5)]
    window = [circle(X(-2.0), Y(2.6), 70, "#1E2A5A", True), circle(X(-1.8), Y(2.75), 28, "#FFF3A8", False),
              line(f"M{X(-2.0)},{Y(1.9)} L{X(-2.0)},{Y(3.3)} M{X(-2.7)},{Y(2.6)} L{X(-1.3)},{Y(2.6)}", PAL["wood"], 10)]
    beam = [rect(0, Y(3.15), 3000, 36, PAL["wood"], 0, True)]
    backdrop(f, "attic", -2.6, wall, shade(PAL["wood"], 0.3), planks + window + beam)
    # the bat, drawn the right way up; the scene hangs it from the beam upside down
    s = Svg(260, 220, (0.5, 0.05))
    s.add(path("M130,150 Q60,110 10,150 Q40,170 30,200 Q70,180 90,205 Q110,180 130,190 Z", shade(BAT, 0.1)),
          path("M130,150 Q200,110 250,150 Q220,170 230,200 Q190,180 170,205 Q150,180 130,190 Z", shade(BAT, 0.1)))
    s.ball(130, 170, 44, BAT)
    s.add(line("M116,214 L116,200 M144,214 L144,200", INK, 6))
    s.save(f, "bat_body")
    s = Svg(220, 200, (0.5, 0.1))
    s.add(path("M50,80 L40,10 L90,56 Z", BAT), path("M170,80 L180,10 L130,56 Z", BAT))
    s.ball(110, 106, 72, BAT)
    s.add(ellipse(110, 128, 50, 40, light(BAT, 0.45), False), ellipse(64, 140, 12, 7, "#F05A5A", False, op=0.4), ellipse(156, 140, 12, 7, "#F05A5A", False, op=0.4))
    s.save(f, "bat_head")
    face_parts(f, eye_gap=50, color=INK)
    s = Svg(180, 130)
    s.add(path("M10,14 Q50,4 90,16 L90,124 Q50,112 10,122 Z", PAL["white"]), path("M90,16 Q130,4 170,14 L170,122 Q130,112 90,124 Z", PAL["white"]))
    s.add(circle(50, 40, 14, PAL["yellow"], True, 4), path("M24,110 Q50,60 76,110 Z", PAL["leaf"], True, 4),
          *[line(f"M104,{34 + 18 * i} L156,{34 + 18 * i}", "#B8B2AA", 6) for i in range(4)])
    s.add(rect(84, 10, 12, 116, PAL["red"], 4))
    s.save(f, "book")
    s = Svg(150, 60)
    s.add(circle(38, 30, 24, "#BFE6F5", True, 6), circle(112, 30, 24, "#BFE6F5", True, 6), line("M62,28 Q75,20 88,28", INK, 6),
          line("M30,22 L40,14", "#FFFFFF", 5))
    s.save(f, "glasses")
    s = Svg(200, 60, (0.5, 1))
    s.box(6, 6, 188, 40, PAL["wood"], 8)
    s.save(f, "shelf")
    s = Svg(60, 60)
    s.add(path("M30,30 Q10,6 4,30 Q10,54 30,30 Q50,6 56,30 Q50,54 30,30 Z", "#E9E1D6", True, 4))
    s.save(f, "moth")


def build(f):
    art(f)
    L, sk = start(N, "Upside-down story", 'Level 59, "Upside-down story": a tap turns the book round for the hanging bat, then its\n'
              'glasses onto its face.',
                  'Level 59, "Upside-down story": a little bat hangs from the attic beam and frowns at its book, which is the\n'
                  'right way up for us and so upside down for a bat. Turned round, and with its glasses on, it reads and\n'
                  'giggles. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("bat", "root", 0.2, 3.1, rot=180)
    b("body", "bat", 0, 0)
    b("head", "body", 0, 0.8)
    b("glasses", "head", 0, 0.98)
    b("book", "root", 0.2, 0.0)
    b("shelf", "root", -2.0, -3.35)
    b("moth", "root", 2.2, -1.6)
    b("heart", "root", 1.3, 1.2)
    s = sk.slot
    s("attic", "root", "attic")
    s("shelf", "shelf", "shelf")
    s("body", "body", "bat_body")
    s("head", "head", "bat_head")
    s("eyes", "head", {k: ("eyes_" + k, {"y": 1.05}) for k in ("open", "worried", "happy", "closed", "wide")}, "worried")
    s("mouth", "head", {k: ("mouth_" + k, {"y": 0.6}) for k in ("worried", "smile", "happy", "o", "flat")}, "worried")
    s("glasses", "glasses", "glasses", None)
    s("book", "book", "book")
    s("moth", "moth", "moth")
    s("heart", "heart", "heart", None)

    def st(k):
        return {"eyes": ["worried", "worried", "happy"][k], "mouth": ["worried", "flat", "happy"][k], "glasses": "a" if k >= 2 else None, "heart": None}

    def hang(a, d, deg=5):
        a.sway("bat", d, deg, base=0)
        a.move("moth", (0, 0, 0), (d / 4, -0.3, 0.3), (d / 2, -0.1, 0.5), (3 * d / 4, 0.2, 0.2), (d, 0, 0))

    a = sk.anim("Begin", 1.6, st(0))
    a.move("bat", (0, 0, 3.0), (0.6, 0, 0, OVER), (1.6, 0, 0)).sound(0.1, 1)
    a.att("eyes", (0, "closed"), (0.8, "open"), (1.2, "worried")).att("mouth", (0, "smile"), (1.2, "worried"))
    a.move("book", (0.5, 0, -3.0), (0.9, 0, 0, OVER), (1.6, 0, 0)).sound(0.8, 2)
    a.rot("head", (1.1, 0), (1.3, 20), (1.6, 0))
    L.sounds["Begin"] = [4, 24]
    a = sk.anim("Idle", 2.0, st(0))
    hang(a, 2.0)
    a.rot("head", (0, 0), (0.5, 18), (1.0, 0), (1.5, -18), (2.0, 0)).wobble("book", 0.6, 6, 0.6)
    a.att("eyes", (1.7, "closed"), (1.8, "worried"))
    a = sk.anim("IdleToIdle1", 0.9, st(0))
    a.rot("book", (0.05, 0), (0.6, 180, [0.3, 0, 0.35, 1.15]), (0.9, 180)).move("book", (0.05, 0, 0), (0.3, 0, 0.4), (0.6, 0, 0)).sound(0.1, 1)
    a.att("eyes", (0.6, "open")).att("mouth", (0.6, "flat"))
    hang(a, 0.9, 2)
    L.sounds["IdleToIdle1"] = [4]
    a = sk.anim("Idle1", 2.0, st(1))
    a.rot("book", (0, 180), (2.0, 180))
    hang(a, 2.0)
    a.move("head", (0, 0, 0), (1.0, 0, -0.15), (2.0, 0, 0))
    a.att("eyes", (0, "open"), (0.5, "closed"), (0.6, "open"), (1.2, "worried"), (1.8, "open"))
    a = sk.anim("FinishToWin", 1.5, st(1))
    a.rot("book", (0, 180), (1.5, 180))
    a.pop("glasses", "glasses", 0.02).sound(0.05, 1)
    a.att("eyes", (0.3, "wide"), (0.7, "happy")).att("mouth", (0.3, "o"), (0.7, "happy"))
    a.rot("bat", (0.4, 0), (0.6, 15), (0.8, -15), (1.0, 10), (1.2, 0)).sound(0.7, 2)
    a.att("heart", (0.9, "a")).move("moth", (0.8, 0, 0), (1.5, -1.8, 1.0)).sound(1.0, 3)
    L.sounds["FinishToWin"] = [24, 26, 18]
    a = sk.anim("Win", 1.5, st(2))
    a.rot("book", (0, 180), (1.5, 180)).att("heart", (0, "a"))
    a.move("moth", (0, -1.8, 1.0), (0.75, -1.6, 1.2), (1.5, -1.8, 1.0))
    a.rot("bat", (0, 0), (0.375, 8), (0.75, 0), (1.125, -8), (1.5, 0))
    a.scale("body", (0, 1, 1), (0.375, 1.05, 0.95), (0.75, 1, 1), (1.125, 1.05, 0.95), (1.5, 1, 1))
    a.move("heart", (0, 0, 0), (1.5, 0.2, 0.6)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00")).sound(0.2, 1)
    L.sounds["Win"] = [26]

    L.tap("Book", (0.2, 0.0), ("box", 1.8, 1.3), "the book")
    L.drag("Glasses", "glasses", (-2.0, -3.1), 0.62, (0.2, 1.3, 0.6), "The glasses onto its face")
    L.zoom = (0.2, -0.55)
    return L, sk


DOC = dict(
    kinds="a tap and a drag, a breather",
    intro=("A little purple bat hangs upside down from an attic beam by a round moonlit window and frowns at its open book,\n"
           "which is the right way up for us, so upside down for a bat; its glasses lie on a shelf; a moth flutters by.\n"
           "Punchline: the book turned round, glasses on, the bat reads and giggles, swinging on its beam."),
    anims={"Begin": "the bat swoops down onto the beam, the book drops into place below it; it frowns and tilts its head", "Idle": "it sways, tilting its head at the book; the moth flutters",
           "IdleToIdle1": "the book flips round with an overshoot", "Idle1": "it squints and leans in, blinking", "FinishToWin": "the glasses pop on; its eyes go wide, then happy; it swings with joy, a heart; the moth settles",
           "Win": "it swings and giggles over its book, a heart"},
    notes=["The bat hangs from a bone turned 180 degrees, so its own face (eyes and mouth slots) is upside down too."])
