"""Level 55, "Tent in a storm": a camper's tent flaps flat in the wind; pegs first, then the pole, then in."""
from art import glow, Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 55
CANVAS = PAL["orange"]


def art(f):
    sky = mix("#46506A", PAL["night"], 0.3)
    hills = [path(f"M0,{Y(-1.0)} Q{X(-8)},{Y(0.4)} {X(-3)},{Y(-1.1)} Q{X(3)},{Y(0.2)} {X(8)},{Y(-0.9)} Q{X(12)},{Y(-0.2)} 3000,{Y(-1.0)} L3000,2000 L0,2000 Z",
                  mix(PAL["leaf"], "#46506A", 0.5), False)]
    pines = []
    for x in (-12.5, -10, -7.5, 6.5, 9, 11.8):
        pines.append(path(f"M{X(x)},{Y(2.2)} L{X(x + 0.8)},{Y(-1.0)} L{X(x - 0.8)},{Y(-1.0)} Z", mix(PAL["leaf"], INK, 0.45), False))
    backdrop(f, "storm", -1.7, sky, mix(PAL["grass"], "#46506A", 0.4), hills + pines)
    s = Svg(1100, 1300)
    for i in range(40):
        x, y = (i * 137) % 1080 + 10, (i * 331) % 1240 + 30
        s.add(line(f"M{x},{y} l-14,40", "#CFEFFF", 5, op=0.6))
    s.save(f, "rain")
    s = Svg(360, 190)
    s.add(path("M50,170 C6,170 6,110 50,110 C44,56 110,36 140,74 C160,20 252,24 256,86 C310,80 340,170 296,170 Z", "#6E7590"))
    s.add(line("M130,112 L160,124 M212,124 L242,112", INK, 7), ellipse(146, 134, 8, 8, INK, False), ellipse(226, 134, 8, 8, INK, False),
          line("M168,156 Q186,146 204,156", INK, 6))
    s.save(f, "cloud")
    s = Svg(360, 190)
    s.add(path("M50,170 C6,170 6,110 50,110 C44,56 110,36 140,74 C160,20 252,24 256,86 C310,80 340,170 296,170 Z", "#B8C2D8"))
    s.add(ellipse(146, 130, 8, 10, INK, False), ellipse(226, 130, 8, 10, INK, False), line("M168,150 Q186,160 204,150", INK, 6))
    s.save(f, "cloud_sulk")
    s = Svg(120, 220, (0.5, 1))
    s.add(path("M70,4 L20,110 L58,110 L34,216 L104,84 L64,84 L92,4 Z", PAL["yellow"], True, 6))
    s.save(f, "bolt")
    s = Svg(360, 110, (0.5, 0.05))
    s.shape("M14,100 Q60,30 150,40 Q240,24 300,60 Q340,80 346,100 Z", CANVAS, 0.3, bounds=(14, 24, 346, 100))
    s.add(line("M60,80 Q150,60 260,74", light(CANVAS, 0.3), 8))
    s.save(f, "tent_flat")
    s = Svg(360, 260, (0.5, 0.03))
    s.shape("M20,250 L180,14 L340,250 Z", CANVAS, 0.5, bounds=(20, 14, 340, 250))
    s.add(path("M130,250 L180,120 L230,250 Z", shade(CANVAS, 0.35), True), line("M180,120 L180,250", INK, 5))
    s.save(f, "tent_up")
    s = Svg(360, 260, (0.5, 0.03))
    s.shape("M20,250 L180,14 L340,250 Z", CANVAS, 0.5, bounds=(20, 14, 340, 250))
    s.add(path("M130,250 L180,120 L230,250 Z", "#FFE9A0", True), circle(180, 196, 18, PAL["yellow"], True, 4))
    s.save(f, "tent_glow")
    s = Svg(60, 140, (0.5, 0.1))
    s.add(path("M30,136 L16,50 L44,50 Z", "#C9D0DC"), rect(8, 30, 44, 24, PAL["red"], 8), circle(30, 16, 10, PAL["red"], True, 5))
    s.save(f, "peg")
    s = Svg(70, 70)
    s.add(circle(35, 35, 22, "none", True, 8), circle(35, 35, 22, "none", False), line("M35,35 L35,35", INK, 1))
    s.add('<circle cx="35" cy="35" r="22" fill="none" stroke="#FFFDF8" stroke-width="4"/>')
    s.save(f, "loop")
    s = Svg(280, 60)
    s.add(tube("M20,30 L240,30", "#9EA7B8", 14), circle(252, 30, 14, PAL["yellow"], True, 5))
    s.save(f, "pole")
    glow(f, "glow", "#FFE9A0", 0.8)
    s = Svg(400, 200, (0.5, 0))
    for i, c in enumerate([PAL["red"], PAL["orange"], PAL["yellow"], PAL["green"], PAL["blue"]]):
        r = 190 - 16 * i
        s.add(path(f"M{200 - r},200 A{r},{r} 0 0 1 {200 + r},200", "none", False) + line(f"M{200 - r},198 A{r},{r} 0 0 1 {200 + r},198", c, 16, op=0.8))
    s.save(f, "rainbow")
    s = Svg(60, 70)
    s.add(rect(8, 14, 40, 48, PAL["white"], 10), path("M48,26 Q62,30 48,46", "none", True, 6), line("M20,8 Q26,0 22,-6", "#FFFFFF", 4))
    s.save(f, "mug")


def build(f):
    art(f)
    L, sk = start(N, "Tent in a storm", 'Level 55, "Tent in a storm": a peg into each loop of the flattened tent, then the pole into\n'
              'its middle (its place shows only once both pegs hold), then a tap on the door.',
                  'Level 55, "Tent in a storm": a camper holds on to her flapping tent in the wind and rain. Pegs first, or the\n'
                  'pole only lifts it into the wind: the pole\'s place shows when both pegs hold. In she goes; the storm\n'
                  'cloud sulks off and a rainbow comes out. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("rain", "root", 0, -0.5)
    b("rainbow", "root", 0.3, -1.8)
    b("cloud", "root", 0.6, 2.4)
    b("bolt", "cloud", -0.3, -0.4)
    b("tent", "root", 0.5, -3.9)
    b("loopL", "root", -1.05, -3.55)
    b("loopR", "root", 2.05, -3.55)
    b("pegL", "loopL", 0, -0.05)
    b("pegR", "loopR", 0, -0.05)
    b("glow", "tent", 0, 0.9)
    ch = Character(sk, f, "cam", (-2.35, -3.7), 0.72, shirt=PAL["green"], legs=PAL["blue"], hair=PAL["hair"], style="pigtails")
    b("mug", ch.bones["armR"], 0, -1.2)
    s = sk.slot
    s("storm", "root", "storm")
    s("rainbow", "rainbow", "rainbow", None)
    s("cloud", "cloud", {"a": "cloud", "sulk": "cloud_sulk"})
    s("bolt", "bolt", "bolt", None)
    s("tentShadow", "tent", ("Common/shadow", {"width": 3.6, "height": 0.4}))
    s("tent", "tent", {"flat": "tent_flat", "up": "tent_up", "glow": "tent_glow"}, "flat")
    s("glow", "glow", "glow", None)
    s("loopL", "loopL", "loop")
    s("loopR", "loopR", "loop")
    s("pegL", "pegL", "peg", None)
    s("pegR", "pegR", "peg", None)
    ch.slots_back()
    ch.slots_front()
    s("mug", "mug", "mug", None)
    s("rainFall", "rain", "rain")
    s("dark", "root", ("Common/pixel", {"width": 30, "height": 20}), color="#1E2A5A40")

    def st(k):
        return state(ch, "worried" if k < 3 else ("lookR" if k == 3 else "happy"), "worried" if k < 3 else "smile",
                     "a" if k == 0 else None, tent="flat" if k < 3 else ("up" if k == 3 else "glow"), pegL="a" if k >= 1 else None,
                     pegR="a" if k >= 2 else None, cloud="a" if k < 4 else "sulk", bolt=None, rainbow="a" if k >= 4 else None,
                     rainFall="a" if k < 4 else None, glow="a" if k >= 4 else None, mug=None, dark="a" if k < 4 else None)

    cam = ch.bones["root"]

    def storm(a, d, k):
        a.move("rain", (0, 0, 0), (d, -0.35 * d, -1.2 * d), curve="linear")
        a.move("cloud", (0, 0, 0), (d / 2, 0.15, 0.05), (d, 0, 0))
        if k < 3:
            n = int(d / 0.25)
            a.scale("tent", *[(i * 0.25, 1, 1 + (0.25 if i % 2 else 0)) for i in range(n)], (d, 1, 1))
        a.rot(ch.bones["body"], (0, 0), (d / 2, -4), (d, 0))

    a = sk.anim("Begin", 1.6, st(0))
    a.move("cloud", (0, 4.0, 1.0), (0.6, 0, 0, OVER), (1.6, 0, 0)).sound(0.1, 1)
    a.att("bolt", (0.7, "a"), (0.9, None)).color("dark", (0, "#1E2A5A40"), (0.7, "#FFFFFFAA"), (0.9, "#1E2A5A40")).sound(0.7, 2)
    a.move("tent", (0.9, 0, 0), (1.1, 0, 0.4), (1.4, 0, 0)).rot("tent", (0.9, 0), (1.1, -8), (1.4, 0))
    ch.face(a, 0, "happy", "smile")
    ch.face(a, 0.75, "wide", "o")
    ch.face(a, 1.2, "worried", "worried")
    storm(a, 1.6, 0)
    L.sounds["Begin"] = [4, 17]
    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    storm(a, 2.0, 0)
    def peg_in(name, k, side, then):
        a = sk.anim(name, 0.8, st(k))
        a.pop("peg" + side, "peg" + side, 0.02).squash("loop" + side, 0.05, 0.2, 0.3).sound(0.05, 1)
        storm(a, 0.8, k)
        ch.face(a, 0.3, then, "smile")
        L.sounds[name] = [24]

    peg_in("IdleToIdle1", 0, "L", "lookR")
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 40)
    storm(a, 2.0, 1)
    peg_in("Idle1ToIdle2", 1, "R", "happy")
    a = sk.anim("Idle2", 2.0, st(2))
    ch.looking(a, 2.0, "lookR", "armR", 70)
    storm(a, 2.0, 2)
    a = sk.anim("Idl2eToIdle3", 1.0, st(2))
    a.att("tent", (0.1, "up")).scale("tent", (0.1, 1, 0.3), (0.45, 1, 1.15, OVER), (0.7, 1, 1)).sound(0.1, 1)
    ch.cheer(a, 0.4, 0.5)
    storm(a, 1.0, 3)
    L.sounds["Idl2eToIdle3"] = [15]
    a = sk.anim("Idle3", 2.0, st(3))
    ch.looking(a, 2.0, "lookR", "armR", 50)
    storm(a, 2.0, 3)
    a.scale("tent", (0, 1, 1), (1.0, 1.02, 0.98), (2.0, 1, 1))
    a = sk.anim("FinishToWin", 1.5, st(3))
    a.move(cam, (0, 0, 0), (0.3, 0.7, 0.35), (0.6, 1.3, 0))
    a.att("tent", (0.6, "glow")).squash("tent", 0.6, 0.12, 0.3).att("glow", (0.6, "a")).sound(0.6, 1)
    a.att("rainFall", (0.8, None)).att("dark", (0.8, None)).att("cloud", (0.8, "sulk"))
    a.move("cloud", (0.8, 0, 0), (1.5, 2.5, 0.6)).scale("cloud", (0.8, 1, 1), (1.5, 0.6, 0.6))
    a.att("rainbow", (1.0, "a")).color("rainbow", (1.0, "#FFFFFF00"), (1.4, "#FFFFFFFF")).sound(1.0, 2)
    a.pop("mug", "mug", 1.2).sound(1.2, 3).rot(ch.bones["armR"], (1.1, 12), (1.3, 100))
    ch.face(a, 0.6, "happy", "happy")
    L.sounds["FinishToWin"] = [8, 18, 26]
    a = sk.anim("Win", 1.5, st(4))
    a.att("mug", (0, "a")).move(cam, (0, 1.3, 0), (1.5, 1.3, 0))
    ch.face(a, 0, "happy", "smile")
    a.rot(ch.bones["armR"], (0, 100), (0.75, 130), (1.5, 100)).rot(ch.bones["armL"], (0, -20), (1.5, -20))
    a.rot(ch.bones["head"], (0, 0), (0.75, -8), (1.5, 0))
    a.move("cloud", (0, 2.5, 0.6), (1.5, 2.5, 0.6)).scale("cloud", (0, 0.6, 0.6), (1.5, 0.6, 0.6))
    a.move("mug", (0, 0, 0), (0.75, 0, 0.12), (1.5, 0, 0)).rot("mug", (0, 0), (0.75, 10), (1.5, 0))
    a.scale("glow", (0, 1, 1), (0.75, 1.15, 1.15), (1.5, 1, 1)).scale("tent", (0, 1, 1), (0.75, 1.03, 0.97), (1.5, 1, 1))
    a.sound(0.2, 1)
    L.sounds["Win"] = [26]

    L.drag("PegL", "peg", (-2.3, -1.3), 0.62, (-1.05, -3.55, 0.6), "A peg into the left loop")
    L.drag("PegR", "peg", (-1.35, -1.3), 0.62, (2.05, -3.55, 0.6), "A peg into the right loop")
    L.drag("Pole", "pole", (2.2, -1.35), 0.64, (0.5, -2.8, 0.7), "The pole into the middle", hidden=True)
    L.tap("Door", (0.5, -3.2), ("circle", 0.7), "the door")
    L.zoom = (-0.3, -3.3)
    return L, sk


DOC = dict(
    kinds="two drags, a drag whose place shows only after them, a tap",
    intro=("A stormy night in a meadow: rain slants down, a grumpy cloud flashes lightning, and a camper girl's tent lies\n"
           "flat and flapping between its two guy-rope loops. Two pegs lie in the grass above it and the pole at the right.\n"
           "Punchline: snug inside, she comes out with a mug of cocoa; the cloud sulks off and a rainbow comes out."),
    anims={"Begin": "the cloud rolls in, lightning flashes, the tent jumps in the wind; the camper frets", "Idle": "rain; the flat tent flaps; she frets",
           "IdleToIdle1": "the peg goes into the left loop", "Idle1": "she points at the right loop; the tent flaps",
           "Idle1ToIdle2": "the peg goes into the right loop", "Idle2": "she points at the pole",
           "Idl2eToIdle3": "the tent stands up with a bounce; she cheers", "Idle3": "the tent breathes in the wind; she points at the door",
           "FinishToWin": "she hops to the door, the tent glows from inside; the rain stops, the cloud shrinks away sulking, a rainbow; a mug of cocoa pops into her hand",
           "Win": "she sips cocoa by the glowing tent under the rainbow"},
    notes=["The order matters: the pole's place (`obj_interacable` 0) shows only when both pegs hold, so the pole cannot go in first."])
