"""Level 56, "Apple stall": one apple has rolled off the top of the pile at the market."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 56
TOP = (0.35, 1.1)


def apple(s, cx, cy, r=34, c=PAL["red"]):
    s.ball(cx, cy, r, c)
    s.add(tube(f"M{cx},{cy - r + 4} L{cx + 4},{cy - r - 12}", PAL["wood"], 4),
          path(f"M{cx + 6},{cy - r - 6} Q{cx + 22},{cy - r - 18} {cx + 30},{cy - r - 4} Q{cx + 16},{cy - r + 2} {cx + 6},{cy - r - 6} Z", PAL["leaf"], True, 4))


def art(f):
    houses = []
    for i, x in enumerate(range(-14, 15, 3)):
        c = [PAL["brick"], PAL["sand"], "#A8C8E8", PAL["pink"]][i % 4]
        houses.append(rect(X(x), Y(3.5 + (i % 3) * 0.6), 280, 100 * (3.5 + (i % 3) * 0.6 + 1.3), c, 0, False))
        houses.append(path(f"M{X(x) - 10},{Y(3.5 + (i % 3) * 0.6)} L{X(x + 1.4)},{Y(4.6 + (i % 3) * 0.6)} L{X(x + 2.9)},{Y(3.5 + (i % 3) * 0.6)} Z", PAL["brick"] if c != PAL["brick"] else "#B85A48", False))
        for w in range(2):
            houses.append(rect(X(x + 0.5 + w * 1.1), Y(2.6 + (i % 3) * 0.6), 60, 80, "#FFFDF8", 8, False))
    backdrop(f, "market", -1.3, PAL["sky"], "#D8C7A8", houses + [rect(0, Y(-1.3) - 10, 3000, 14, "#C4B08E", 0, False)])
    s = Svg(640, 200, (0.5, 1))
    for i in range(8):
        c = PAL["red"] if i % 2 == 0 else PAL["white"]
        s.add(path(f"M{10 + 77.5 * i},10 L{87.5 + 77.5 * i},10 L{87.5 + 77.5 * i},150 Q{48 + 77.5 * i},190 {10 + 77.5 * i},150 Z", c, True, 6))
    s.save(f, "awning")
    s = Svg(640, 520, (0.5, 0))
    s.add(tube("M40,20 L40,500", PAL["wood"], 22), tube("M600,20 L600,500", PAL["wood"], 22))
    s.save(f, "posts")
    s = Svg(620, 160, (0.5, 1))
    s.box(10, 10, 600, 140, PAL["wood"], 14)
    s.add(*[line(f"M{60 + 100 * i},40 L{60 + 100 * i},130", shade(PAL["wood"]), 6) for i in range(6)])
    s.save(f, "counter")
    s = Svg(340, 230, (0.5, 0))
    for row, n in enumerate([4, 3, 2]):
        for j in range(n):
            apple(s, 170 - (n - 1) * 38 + j * 76, 190 - row * 62, 34, PAL["red"] if (row + j) % 3 else "#E8483C")
    s.save(f, "pile")
    s = Svg(100, 100, (0.5, 0.5))
    apple(s, 50, 56, 34)
    s.save(f, "apple")
    s = Svg(100, 100, (0.5, 0.5))
    apple(s, 50, 56, 34)
    s.add(circle(64, 48, 8, "#7A3A2A", True, 4))
    s.save(f, "apple_hole")
    s = Svg(90, 110, (0.3, 0.1))
    s.add(tube("M26,104 Q20,60 36,36", PAL["pink"], 16), circle(40, 30, 20, PAL["pink"]), circle(46, 26, 4, INK, False),
          line("M42,38 Q48,42 54,38", INK, 3), path("M26,14 L30,0 L38,10 L46,-2 L52,10 L60,0 L60,16 Z", PAL["yellow"], True, 4))
    s.save(f, "worm")
    s = Svg(120, 140, (0.5, 0.95))
    s.add(line("M60,4 L60,30", INK, 6), path("M20,110 Q20,36 60,32 Q100,36 100,110 Z", PAL["yellow"]), rect(12, 104, 96, 16, shade(PAL["yellow"]), 8),
          circle(60, 126, 12, PAL["orange"], True, 5))
    s.save(f, "bell")
    s = Svg(160, 70)
    s.add(rect(6, 10, 148, 54, PAL["white"], 10), path("M40,30 L60,50 L100,22", "none", True, 8))
    s.save(f, "sign")


def build(f):
    art(f)
    L, sk = start(N, "Apple stall", 'Level 56, "Apple stall": the fallen apple back on top of the pile, then a tap on the bell.',
                  'Level 56, "Apple stall": an apple seller\'s pile has lost its top apple to the ground. Back on top it\n'
                  'goes, the bell opens the stall, and a worm in a crown pops out of the top apple: king of the pile.\n'
                  'World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("stall", "root", 0, -2.4)
    b("awning", "root", 0, 3.3)
    b("pile", "root", 0.35, -1.15)
    b("top", "root", *TOP)
    b("worm", "top", 0.16, 0.0, rot=-62)
    b("bell", "root", 2.4, 1.6)
    b("heart", "root", -1.4, 0.9)
    ch = Character(sk, f, "gran", (-2.0, -2.5), 0.85, shirt=PAL["blue"], legs=PAL["blue"], hair="#D9D4CC",
                   head_extra=[rect(70, 112, 80, 14, "none", True, 5), circle(86, 120, 14, "none", True, 4), circle(134, 120, 14, "none", True, 4)])
    s = sk.slot
    s("market", "root", "market")
    s("posts", "stall", "posts")
    ch.slots_back()
    ch.slots_front()
    s("counter", "stall", ("counter", {"y": 1.25}))
    s("pile", "pile", "pile")
    s("top", "top", {"a": "apple", "hole": "apple_hole"}, None)
    s("awning", "awning", "awning")
    s("worm", "worm", "worm", None)
    s("bell", "bell", "bell")
    s("sign", "stall", ("sign", {"x": -1.1, "y": 0.55}), None)
    s("heart", "heart", "heart", None)

    def st(k):
        return state(ch, "worried" if k == 0 else ("lookR" if k == 1 else "happy"), "worried" if k == 0 else "smile",
                     "a" if k == 0 else None, top=None if k == 0 else ("a" if k == 1 else "hole"), worm="a" if k >= 2 else None,
                     sign="a" if k >= 2 else None, heart=None)

    a = sk.anim("Begin", 1.6, st(0))
    a.att("top", (0, "a"), (0.6, None)).move("top", (0.3, 0, 0), (0.6, 0.8, -1.2)).sound(0.35, 1)
    ch.face(a, 0, "happy", "smile")
    ch.face(a, 0.6, "wide", "o")
    ch.face(a, 1.1, "worried", "worried")
    a.wobble("pile", 0.3, 4, 0.4)
    L.sounds["Begin"] = [24]
    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    a.sway("awning", 2.0, 1)
    a = sk.anim("IdleToIdle1", 0.9, st(0))
    a.pop("top", "top", 0.02).squash("pile", 0.05, 0.08, 0.35).sound(0.05, 1)
    ch.face(a, 0.3, "happy", "smile")
    ch.cheer(a, 0.3, 0.5)
    L.sounds["IdleToIdle1"] = [2]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 110)
    a.wobble("bell", 0.4, 12, 0.5).wobble("bell", 1.4, 12, 0.5)
    a = sk.anim("FinishToWin", 1.5, st(1))
    a.wobble("bell", 0.02, 25, 0.6).sound(0.05, 1).att("sign", (0.3, "a")).squash("stall", 0.3, 0.04, 0.3)
    a.att("top", (0.6, "hole")).pop("worm", "worm", 0.65).sound(0.65, 2)
    ch.face(a, 0.7, "wide", "o")
    ch.face(a, 1.0, "happy", "happy")
    a.att("heart", (1.0, "a")).sound(1.0, 3)
    L.sounds["FinishToWin"] = [11, 15, 26]
    a = sk.anim("Win", 1.5, st(2))
    ch.face(a, 0, "happy", "happy")
    a.att("heart", (0, "a")).move("heart", (0, 0, 0), (1.5, 0.1, 0.7)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.rot("worm", (0, 0), (0.375, 15), (0.75, 0), (1.125, -15), (1.5, 0))
    a.rot(ch.bones["body"], (0, 0), (0.375, 5), (0.75, 0), (1.125, 5), (1.5, 0))
    a.rot(ch.bones["armL"], (0, -40), (0.375, -60), (0.75, -40), (1.125, -60), (1.5, -40)).sound(0.1, 1)
    L.sounds["Win"] = [26]

    L.drag("Apple", "apple", (1.9, -3.4), 0.62, (*TOP, 0.6), "The apple back on top")
    L.tap("Bell", (2.4, 0.95), ("circle", 0.68), "the bell", hand=(0.3, -0.7))
    L.zoom = (-0.5, -0.8)
    return L, sk


DOC = dict(
    kinds="a drag and a tap, a breather",
    intro=("A market street: an apple seller with a pair of round glasses stands behind her stall under a striped awning,\n"
           "a pyramid of apples on the counter, a bell hanging from the awning; the top apple has rolled down onto the\n"
           "cobbles. Punchline: back on top, a worm in a crown pops out of it: king of the pile."),
    anims={"Begin": "the top apple rolls off the pile down to the street; the seller frets", "Idle": "she frets; the awning sways",
           "IdleToIdle1": "the apple pops back on top; she cheers", "Idle1": "she points at the bell, which wobbles",
           "FinishToWin": "the bell rings, a tick sign pops onto the counter; the worm pops out of the top apple in its crown; she laughs, a heart",
           "Win": "the worm sways on its apple; she laughs, waving, a heart"},
    notes=["The worm is drawn after the awning, so it shows in front of the scallops."])
