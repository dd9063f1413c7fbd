"""Level 53, "A long scarf": a giraffe shivers in the snow; its scarf is wound down the neck in one zigzag."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix, face_parts
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start

N = 53
GOLD = "#F6C453"
SPOT = "#C97A3A"


def art(f):
    flakes = [circle(X(x), Y(y), 7, "#FFFFFF", False, op=0.8) for x, y in
              [(-12, 5), (-10, 2.5), (-8, 6), (-6, 3.5), (-4, 5.5), (-2.2, 2.6), (-0.5, 6.2), (2.6, 4.6), (4.5, 2.8),
               (6, 6.1), (8, 3.6), (10, 5.4), (12.2, 2.4), (13.5, 6)]]
    trees = []
    for x, h in [(-11, 2.6), (-8.2, 3.4), (-5.5, 2.4), (-3.4, 3.0), (4.2, 2.8), (6.8, 3.4), (9.6, 2.5), (12.4, 3.2)]:
        trees.append(path(f"M{X(x)},{Y(-1.2 + h)} L{X(x + 0.9)},{Y(-1.2)} L{X(x - 0.9)},{Y(-1.2)} Z", mix(PAL["leaf"], "#FFFFFF", 0.25), False))
        trees.append(path(f"M{X(x)},{Y(-1.2 + h)} L{X(x + 0.45)},{Y(-1.2 + h * 0.55)} L{X(x - 0.45)},{Y(-1.2 + h * 0.55)} Z", "#FFFFFF", False, op=0.8))
    hills = [path(f"M0,{Y(-0.9)} Q{X(-7)},{Y(0.2)} {X(-2)},{Y(-1.0)} Q{X(4)},{Y(-0.1)} 3000,{Y(-1.0)} L3000,1560 L0,1560 Z", "#E4EEF6", False)]
    backdrop(f, "snow", -1.4, "#BFE0F2", PAL["snow"], hills + trees + flakes)
    # the giraffe: body with spots and legs, a long neck, a head with horns; the neck is drawn as one picture
    s = Svg(300, 260, (0.5, 0.02))
    for x in (70, 110, 200, 240):
        s.add(tube(f"M{x},120 L{x},236", GOLD, 22), ellipse(x, 244, 16, 10, SPOT, True, 5))
    s.blob('<ellipse cx="150" cy="110" rx="130" ry="70" fill="{fill}" {stroke}/>', GOLD,
           '<rect x="0" y="130" width="300" height="60" fill="' + shade(GOLD) + '"/>', None)
    s.add(*[ellipse(x, y, 18, 13, SPOT, False) for x, y in [(90, 90), (140, 120), (190, 86), (230, 120), (120, 70)]])
    s.add(tube("M272,96 Q300,70 292,40", GOLD, 10))
    s.save(f, "body")
    s = Svg(120, 420, (0.5, 0.02))
    s.add(path("M30,410 L20,30 Q60,0 100,30 L96,410 Z", GOLD), *[ellipse(60 + (i % 2) * 14 - 7, 60 + 70 * i, 14, 11, SPOT, False) for i in range(5)],
          line("M80,40 L84,400", shade(GOLD), 10))
    s.save(f, "neck")
    s = Svg(240, 200, (0.5, 0.2))
    s.add(tube("M90,70 L80,20", GOLD, 10), circle(80, 16, 12, SPOT, True, 5), tube("M140,70 L150,20", GOLD, 10), circle(150, 16, 12, SPOT, True, 5),
          ellipse(50, 82, 30, 14, GOLD, True, 6, rot=-20), ellipse(190, 82, 30, 14, GOLD, True, 6, rot=20))
    s.ball(118, 108, 66, GOLD)
    s.add(ellipse(124, 150, 50, 34, light(GOLD, 0.3)), circle(108, 148, 5, INK, False), circle(140, 148, 5, INK, False),
          ellipse(78, 120, 12, 7, "#F05A5A", False, op=0.35), ellipse(164, 120, 12, 7, "#F05A5A", False, op=0.35))
    s.save(f, "head")
    face_parts(f, eye_gap=56)
    # the scarf: one wrap (red and white stripes) and the dangling end, and the bird's tiny one
    s = Svg(150, 70)
    s.add(path("M10,20 Q75,50 140,20 L140,46 Q75,76 10,46 Z", PAL["red"]), line("M50,34 L50,56 M100,34 L100,56", "#FFFDF8", 8))
    s.save(f, "wrap")
    s = Svg(70, 180, (0.5, 1))
    s.add(path("M14,6 L56,6 L50,150 L20,150 Z", PAL["red"]), line("M18,50 L52,50 M18,100 L52,100", "#FFFDF8", 8),
          *[line(f"M{24 + 8 * i},150 L{22 + 8 * i},172", PAL["red"], 5) for i in range(4)])
    s.save(f, "tail")
    s = Svg(110, 90, (0.5, 0.1))
    s.ball(55, 50, 30, PAL["blue"])
    s.add(path("M82,46 L104,52 L82,58 Z", PAL["orange"], True, 4), circle(66, 42, 4, INK, False), path("M20,54 Q6,40 24,34 Z", shade(PAL["blue"]), True, 4))
    s.save(f, "bird")
    s = Svg(90, 40)
    s.add(path("M8,10 Q45,30 82,10 L82,26 Q45,46 8,26 Z", PAL["red"], True, 5))
    s.save(f, "miniscarf")
    s = Svg(60, 60)
    s.add(line("M14,14 L46,46 M46,14 L14,46 M30,6 L30,54", "#FFFFFF", 6))
    s.save(f, "shiver")


def build(f):
    art(f)
    L, sk = start(N, "A long scarf", 'Level 53, "A long scarf": one zigzag drawn down the giraffe\'s neck winds its scarf on.',
                  'Level 53, "A long scarf": a giraffe shivers in the snow with a scarf over its back; a zigzag down the\n'
                  'neck winds it round, so long that the last bit is a scarf for the bird on its head.\n'
                  'World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("gir", "root", 0.9, -4.0)
    b("body", "gir", 0, 0)
    b("neck", "body", -0.75, 1.45, rot=6)
    b("head", "neck", 0, 4.0, rot=-6)
    b("bird", "head", -0.05, 1.6)
    b("mini", "bird", 0.05, 0.35)
    wraps = [(-0.24, 1.15), (-0.18, 0.55), (-0.11, -0.05), (-0.05, -0.65), (0.02, -1.25)]
    for i, (x, y) in enumerate(wraps):
        b(f"wrap{i}", "root", x, y, rot=-8 if i % 2 else 8)
    b("tail", "root", 0.3, 1.15)
    b("loose", "body", 0.2, 1.55, rot=-10)
    b("shiverL", "head", -1.1, 0.6)
    b("shiverR", "head", 1.1, 0.6)
    b("heart", "head", 0.9, 1.3)
    s = sk.slot
    s("snow", "root", "snow")
    s("girShadow", "gir", ("Common/shadow", {"width": 3.2, "height": 0.45}))
    s("body", "body", "body")
    s("loose", "loose", ("wrap", {"scaleX": 1.4}))
    s("neck", "neck", "neck")
    s("tail", "tail", "tail", None)
    for i in range(len(wraps)):
        s(f"wrap{i}", f"wrap{i}", "wrap", None)
    s("head", "head", "head")
    s("eyes", "head", {k: ("eyes_" + k, {"y": 0.95, "x": 0.06}) for k in ("open", "worried", "happy", "closed", "lookU")}, "worried")
    s("mouth", "head", {k: ("mouth_" + k, {"y": 0.5, "x": 0.06}) for k in ("worried", "smile", "happy", "o")}, None)
    s("shiverL", "shiverL", "shiver")
    s("shiverR", "shiverR", "shiver")
    s("bird", "bird", "bird")
    s("mini", "mini", "miniscarf", None)
    s("heart", "heart", "heart", None)

    def st(done):
        d = {"eyes": "happy" if done else "worried", "mouth": None, "loose": None if done else "a", "tail": "a" if done else None,
             "shiverL": None if done else "a", "shiverR": None if done else "a", "mini": "a" if done else None, "heart": None}
        for i in range(len(wraps)):
            d[f"wrap{i}"] = "a" if done else None
        return d

    def shiver(a, d):
        n = int(d / 0.1)
        a.move("body", *[(i * 0.1, 0.03 if i % 2 else -0.03, 0) for i in range(n)], (d, 0, 0), curve="linear")
        a.color("shiverL", (0, "#FFFFFFFF"), (d / 2, "#FFFFFF55"), (d, "#FFFFFFFF")).color("shiverR", (0, "#FFFFFF55"), (d / 2, "#FFFFFFFF"), (d, "#FFFFFF55"))

    a = sk.anim("Begin", 1.6, st(False))
    a.move("bird", (0, 2.5, 2.0), (0.7, 0, 0, [0.3, 0, 0.5, 1])).sound(0.2, 1).squash("bird", 0.7, 0.2, 0.3)
    a.att("eyes", (0, "lookU"), (0.9, "worried"))
    a.move("loose", (0.9, 0, 0.6), (1.2, 0, 0)).sound(1.0, 2)
    shiver(a, 1.6)
    L.sounds["Begin"] = [10, 24]
    a = sk.anim("Idle", 2.0, st(False))
    shiver(a, 2.0)
    a.sway("neck", 2.0, 3, base=0).att("eyes", (1.4, "closed"), (1.5, "worried"))
    a.move("bird", (0, 0, 0), (1.0, 0, 0.08), (2.0, 0, 0)).scale("loose", (0, 1, 1), (1.0, 1.04, 1.1), (2.0, 1, 1))
    a = sk.anim("FinishToWin", 1.5, st(False))
    a.att("loose", (0.05, None)).att("shiverL", (0.05, None)).att("shiverR", (0.05, None))
    for i in range(len(wraps)):
        a.pop(f"wrap{i}", f"wrap{i}", 0.05 + 0.12 * i, d=0.25)
    a.att("tail", (0.7, "a")).rot("tail", (0.7, 30), (1.0, -12), (1.3, 0)).sound(0.1, 1)
    a.att("eyes", (0.75, "happy")).att("mouth", (0.75, "happy")).squash("head", 0.75, 0.12, 0.35).sound(0.8, 2)
    a.pop("mini", "mini", 1.1).att("heart", (1.2, "a")).sound(1.1, 3)
    L.sounds["FinishToWin"] = [9, 18, 10]
    a = sk.anim("Win", 1.5, st(True))
    a.att("mouth", (0, "happy")).att("heart", (0, "a"))
    a.sway("neck", 1.5, 4).sway("tail", 0.75, 10, reps=2)
    a.hop("bird", 0, 0.2, 0.7).move("heart", (0, 0, 0), (1.5, 0.2, 0.7)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.sound(0.1, 1)
    L.sounds["Win"] = [10]

    L.draw("Scarf", [(-0.85, 1.35), (0.4, 0.85), (-0.75, 0.25), (0.5, -0.35), (-0.65, -0.95), (0.6, -1.45)], "A zigzag down the neck", radius=0.3,
           speed=1.8)
    L.zoom = (-0.3, 0.8)
    return L, sk


DOC = dict(
    kinds="one zigzag stroke, a breather",
    intro=("A giraffe shivers in a snowy wood, a red and white scarf hanging loose over its back; a little blue bird lands\n"
           "on its head. Punchline: the scarf winds round and round the long neck, and there is just enough left over for\n"
           "a tiny scarf on the bird."),
    anims={"Begin": "the bird flies in and lands on the giraffe's head; the scarf drops over its back", "Idle": "shivering, shiver marks by the head, a blink; the neck sways",
           "FinishToWin": "the scarf winds on, wrap by wrap, its end swinging; the giraffe beams; the bird gets its own little scarf, a heart",
           "Win": "the giraffe sways cosily, the scarf's end swinging; the bird hops, a heart"},
    notes=["The six checkpoints zigzag from side to side down the neck, so no straight stroke passes them."])
