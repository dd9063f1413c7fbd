"""Level 54, "Snowball fight": a kid behind a snow fort takes on a smug snowman in a top hat."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 54
ARC = [(-1.3, -2.2), (-0.75, -0.75), (-0.1, 0.75), (0.9, 1.55), (1.8, 0.9), (2.15, -0.35)]


def snowheap(f, name, w, h, bumps=3):
    s = Svg(w, h)
    d = f"M8,{h - 8} "
    step = (w - 16) / bumps
    for i in range(bumps):
        x0 = 8 + step * i
        d += f"Q{x0 + step / 2},{8 + (i % 2) * h * 0.2} {x0 + step},{h * 0.45 + (i % 2) * 6} "
    d += f"L{w - 8},{h - 8} Z"
    s.shape(d, PAL["snow"], 0.25, bounds=(8, 8, w - 8, h - 8))
    s.add(line(f"M{w * 0.2},{h * 0.45} Q{w * 0.3},{h * 0.3} {w * 0.42},{h * 0.35}", "#FFFFFF", 8))
    return s.save(f, name)


def art(f):
    trees = []
    for x, h in [(-12, 3.0), (-9, 3.6), (-6.5, 2.8), (-4.4, 3.2), (4.6, 3.0), (7.2, 3.6), (10, 2.7), (12.8, 3.3)]:
        trees.append(path(f"M{X(x)},{Y(-1.0 + h)} L{X(x + 1)},{Y(-1.0)} L{X(x - 1)},{Y(-1.0)} Z", PAL["leaf"], False))
        trees.append(path(f"M{X(x)},{Y(-1.0 + h)} L{X(x + 0.5)},{Y(-1.0 + h * 0.5)} L{X(x - 0.5)},{Y(-1.0 + h * 0.5)} Z", "#FFFFFF", False))
    flakes = [circle(X(x), Y(y), 8, "#FFFFFF", False, op=0.85) for x, y in
              [(-11, 5.5), (-8.5, 2.5), (-6, 6), (-3.5, 4), (-1.8, 6.5), (0.4, 4.8), (2.8, 6.2), (4.5, 3.8), (6.5, 5.8), (9, 4.4), (11.5, 6.2), (13, 3.5)]]
    # the big tree whose branch reaches over the middle
    crown = [ellipse(X(x), Y(y), rx, ry, c, False) for x, y, rx, ry, c in
             [(2.4, 5.6, 230, 150, PAL["leaf"]), (4.6, 6.0, 260, 170, PAL["leaf"]), (3.5, 7.2, 240, 150, PAL["leaf"]),
              (2.6, 6.4, 150, 70, "#FFFFFF"), (4.5, 6.9, 170, 80, "#FFFFFF")]]
    tree = [tube(f"M{X(3.6)},{Y(-1.4)} L{X(3.4)},{Y(6.0)}", PAL["wood"], 40), *crown,
            tube(f"M{X(3.4)},{Y(0.4)} Q{X(2.2)},{Y(0.0)} {X(0.7)},{Y(-0.05)}", PAL["wood"], 18),
            path(f"M{X(0.5)},{Y(0.12)} Q{X(1.6)},{Y(0.35)} {X(3.0)},{Y(0.55)} L{X(3.0)},{Y(0.3)} Q{X(1.6)},{Y(0.05)} {X(0.5)},{Y(-0.02)} Z", "#FFFFFF", True, 5)]
    backdrop(f, "park", -1.2, "#CDE7F7", PAL["snow"], trees + flakes + tree)
    snowheap(f, "drift", 220, 140, 3)
    snowheap(f, "walltop", 180, 70, 4)
    s = Svg(200, 110, (0.5, 0.02))
    s.add(rect(16, 44, 168, 60, "#E6EEF5", 20), *[line(f"M{30 + 36 * i},60 L{40 + 36 * i},90", "#C9D8E4", 6) for i in range(5)])
    s.save(f, "fort")
    s = Svg(240, 130, (0.5, 0.05))
    s.add(ellipse(120, 96, 44, 28, PAL["wood"]), circle(120, 96, 14, shade(PAL["wood"]), True, 4))
    s.add(rect(14, 58, 212, 20, PAL["wood"], 8), path("M14,58 Q14,20 54,22 Q86,24 84,58 Z", "#9EA7B8"))
    s.save(f, "catapult")
    s = Svg(240, 200, (0.5, 0.05))
    s.add(ellipse(120, 170, 44, 28, PAL["wood"]), circle(120, 170, 14, shade(PAL["wood"]), True, 4))
    s.add(path("M30,20 L216,150 L206,166 L20,36 Z", PAL["wood"]), path("M14,34 Q6,-4 44,6 Q74,14 62,46 Z", "#9EA7B8"))
    s.save(f, "catapult_up")
    s = Svg(100, 100)
    s.ball(50, 50, 40, PAL["snow"])
    s.save(f, "snowball")
    # the snowman: three balls, coal eyes and a grin, a carrot, stick arms; its hat is a part of its own
    s = Svg(260, 330, (0.5, 0.02))
    s.add(tube("M60,170 L6,120", PAL["wood"], 8), tube("M200,170 L254,128", PAL["wood"], 8))
    s.ball(130, 250, 76, PAL["snow"])
    s.ball(130, 150, 58, PAL["snow"])
    s.ball(130, 66, 46, PAL["snow"])
    s.add(circle(112, 58, 6, INK, False), circle(148, 58, 6, INK, False), path("M130,72 L176,82 L130,84 Z", PAL["orange"], True, 4),
          *[circle(104 + 13 * i, 94 - (4 if i in (1, 2) else 0) + (0 if i in (1, 2) else -2), 4, INK, False) for i in range(4)],
          circle(130, 140, 7, INK, False), circle(130, 166, 7, INK, False), rect(86, 106, 90, 18, PAL["blue"], 8))
    s.save(f, "snowman")
    s = Svg(140, 120, (0.5, 0.1))
    s.add(rect(10, 92, 120, 20, "#3D3A4A", 8), rect(34, 14, 72, 84, "#3D3A4A", 8), rect(34, 70, 72, 14, PAL["red"], 0))
    s.save(f, "hat")
    s = Svg(100, 70)
    s.ball(50, 40, 24, PAL["red"])
    s.add(path("M70,36 L90,42 L70,48 Z", PAL["orange"], True, 4), line("M38,38 Q44,44 50,38", INK, 4))
    s.save(f, "robin")
    s = Svg(40, 40)
    s.add(circle(20, 20, 10, "#FFFFFF", True, 4))
    s.save(f, "dot")


def build(f):
    art(f)
    L, sk = start(N, "Snowball fight", 'Level 54, "Snowball fight": rub the drift off the catapult (the fort\'s snow is a decoy), the\n'
              'snowball into its cup, the throw drawn over the branch, then a tap on the catapult.',
                  'Level 54, "Snowball fight": a kid behind a snow fort and a smug snowman in a top hat. A catapult lies\n'
                  'under a drift (its cup is the snowball\'s target only once rubbed clear; the fort\'s own snow must stay),\n'
                  'the throw goes over the branch with the robin, and the hat lands on the kid.\n'
                  'World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("snowman", "root", 2.2, -3.9)
    b("hat", "snowman", 0, 3.05)
    b("robin", "root", 1.55, 0.22)
    b("catapult", "root", -0.6, -3.55)
    b("ball", "root", -1.3, -2.6)
    for i, (x, y) in enumerate(ARC):
        b(f"dot{i}", "root", x, y)
    b("fort", "root", -2.2, -3.95)
    b("heart", "root", -1.8, -0.9)
    ch = Character(sk, f, "kid", (-2.3, -3.75), 0.72, shirt=PAL["orange"], legs=PAL["blue"],
                   hat=("beanie", {"y": 1.55}), hair=PAL["hair"])
    b("topHatK", ch.bones["head"], 0, 1.45)
    s = Svg(190, 110, (0.5, 0.1))
    s.add(path("M16,96 Q16,14 95,14 Q174,14 174,96 Z", PAL["purple"]), rect(8, 82, 174, 24, light(PAL["purple"], 0.3), 10),
          circle(95, 14, 16, PAL["yellow"], True, 5))
    s.save(f, "beanie")
    s = sk.slot
    s("park", "root", "park")
    s("robin", "robin", "robin")
    s("snowmanShadow", "snowman", ("Common/shadow", {"width": 2.4, "height": 0.4}))
    s("snowman", "snowman", "snowman")
    s("hat", "hat", "hat")
    s("catapult", "catapult", {"a": "catapult", "up": "catapult_up"})
    s("ball", "ball", "snowball", None)
    for i in range(len(ARC)):
        s(f"dot{i}", f"dot{i}", "dot", None)
    ch.slots_back()
    ch.slots_front()
    s("topHatK", "topHatK", "hat", None)
    s("fort", "fort", "fort")
    s("heart", "heart", "heart", None)

    def st(k):
        d = state(ch, "worried" if k == 0 else ("lookR" if k < 4 else "happy"), "worried" if k == 0 else "smile",
                  "a" if k == 0 else None, catapult="a", ball="a" if k >= 2 else None, hat="a" if k < 4 else None,
                  topHatK="a" if k >= 4 else None, heart=None)
        d[ch.p + "Hat"] = None if k >= 4 else "a"
        for i in range(len(ARC)):
            d[f"dot{i}"] = "a" if k == 3 else None
        return d

    kid = ch.bones["root"]

    def smug(a, d):
        a.rot("snowman", (0, 0), (d / 4, 3), (3 * d / 4, -3), (d, 0)).rot("hat", (0, 0), (d / 2, -6), (d, 0))
        a.move("robin", (0, 0, 0), (d / 2, 0, 0.04), (d, 0, 0))

    a = sk.anim("Begin", 1.6, st(0))
    a.move(kid, (0, 0, -0.9), (0.4, 0, -0.9), (0.8, 0, 0)).sound(0.5, 1)
    ch.face(a, 0, "closed", "smile")
    ch.face(a, 0.8, "wide", "o")
    ch.face(a, 1.2, "worried", "worried")
    a.move("hat", (0.9, 0, 0), (1.1, 0, 0.3), (1.3, 0, 0)).rot("hat", (0.9, 0), (1.1, 15), (1.3, 0)).sound(1.0, 2)
    L.sounds["Begin"] = [4, 26]
    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    smug(a, 2.0)
    a = sk.anim("IdleToIdle1", 1.0, st(0))
    a.squash("catapult", 0.05, 0.15, 0.4).sound(0.05, 1)
    ch.face(a, 0.3, "wide", "o")
    ch.face(a, 0.6, "lookR", "smile")
    a.hop(kid, 0.4, 0.25, 0.45)
    L.sounds["IdleToIdle1"] = [12]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 50)
    smug(a, 2.0)
    a.wobble("catapult", 1.2, 4, 0.5)
    a = sk.anim("Idle1ToIdle2", 0.8, st(1))
    a.att("ball", (0.02, "a")).squash("ball", 0.02, 0.25, 0.35).squash("catapult", 0.05, 0.1, 0.35).sound(0.05, 1)
    ch.cheer(a, 0.1, 0.5)
    L.sounds["Idle1ToIdle2"] = [24]
    a = sk.anim("Idle2", 2.0, st(2))
    ch.looking(a, 2.0, "lookU", "armR", 100)
    smug(a, 2.0)
    a = sk.anim("Idl2eToIdle3", 0.9, st(2))
    for i in range(len(ARC)):
        a.pop(f"dot{i}", f"dot{i}", 0.05 + 0.1 * i, d=0.2)
    a.sound(0.05, 1)
    ch.face(a, 0.6, "happy", "happy")
    L.sounds["Idl2eToIdle3"] = [18]
    a = sk.anim("Idle3", 2.0, st(3))
    ch.looking(a, 2.0, "lookR", "armR", 30)
    smug(a, 2.0)
    a.wobble("catapult", 0.3, 6, 0.5).wobble("catapult", 1.3, 6, 0.5)
    for i in range(len(ARC)):
        a.scale(f"dot{i}", (0.3 * i, 1, 1), (0.3 * i + 0.15, 1.3, 1.3), (0.3 * i + 0.3, 1, 1))
    a = sk.anim("FinishToWin", 1.5, st(3))
    a.att("catapult", (0.05, "up")).sound(0.05, 1)
    for i in range(len(ARC)):
        a.att(f"dot{i}", (0.1 + 0.07 * i, None))
    x0, y0 = -1.3, -2.6
    a.move("ball", *[(0.05 + 0.07 * i, x - x0, y - y0) for i, (x, y) in enumerate(ARC)], (0.5, 3.3, 2.9), curve="linear")
    a.att("ball", (0.52, None)).att("hat", (0.48, None)).sound(0.48, 2)
    a.att("topHatK", (0.85, "a")).att(ch.p + "Hat", (0.85, None))
    a.move("topHatK", (0.5, 4.4, 4.6), (0.85, 0, 0)).rot("topHatK", (0.5, 0), (0.85, 340))
    a.rot("snowman", (0.5, 0), (0.6, -8), (0.9, 0))
    ch.cheer(a, 0.85, 0.5)
    a.sound(0.95, 3)
    L.sounds["FinishToWin"] = [4, 2, 26]
    a = sk.anim("Win", 1.5, st(4))
    a.att("catapult", (0, "up")).att("heart", (0, "a"))
    ch.win_loop(a, 1.5)
    a.rot("topHatK", (0, 0), (0.375, 10), (0.75, 0), (1.125, -10), (1.5, 0))
    a.move("heart", (0, 0, 0), (1.5, 0.2, 0.7)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.rot("snowman", (0, 0), (0.75, -4), (1.5, 0)).sound(0.1, 1)
    L.sounds["Win"] = [26]

    L.erase("Drift", [("Drift", "drift", -0.6, -3.15, 2.2, 1.4, True), ("Fort", "walltop", -2.2, -3.0, 1.8, 0.7, False)],
            (-1.3, -3.1, 3.6, 1.6), "The drift off the catapult, the fort's snow left alone", brush=0.6)
    L.drag("Ball", "snowball", (1.0, -3.55), 0.62, (-1.3, -2.6, 0.62), "The snowball into the cup", hidden=True)
    L.draw("Throw", ARC, "The throw over the branch")
    L.tap("Catapult", (-0.35, -3.2), ("box", 2.2, 1.2), "the catapult")
    L.zoom = (-1.8, -3.1)
    return L, sk


DOC = dict(
    kinds="a rub with a decoy that uncovers the next target, a drag, a stroke over the branch, a tap",
    intro=("A snowy park: a kid in a purple beanie behind a little snow fort, a smug snowman in a top hat across the way,\n"
           "and a robin on a branch of the big tree between them. A drift lies where the catapult is; a snowball waits on\n"
           "the snow. Punchline: the snowball knocks the top hat off, and it lands on the kid."),
    anims={"Begin": "the kid pops up behind the fort; the snowman's hat tips up smugly; the kid frets", "Idle": "fretting; the snowman sways smugly",
           "IdleToIdle1": "the catapult jolts out of the snow; the kid hops", "Idle1": "the kid points at the catapult, which wobbles",
           "Idle1ToIdle2": "the snowball lands in the cup with a squash; the kid cheers", "Idle2": "the kid points up past the branch",
           "Idl2eToIdle3": "white dots pop along the throw", "Idle3": "the dots pulse; the catapult wobbles to be tapped",
           "FinishToWin": "the catapult flips; the snowball flies along the dots and knocks the hat off; the hat spins down onto the kid's head; the kid cheers",
           "Win": "the kid dances in the top hat, a heart; the snowman rocks, bare-headed"},
    notes=["The drift is the `TrueErase` cover; the snow on the fort's top is a `FalseErase` decoy, covered again at every release.",
           "The cup's target (`obj_interacable` 0) is hidden until the rub is solved, so the snowball has nowhere to go before.",
           "The throw's checkpoints rise over the branch; the straight way from the cup to the hat passes under it."])
