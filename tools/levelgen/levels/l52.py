"""Level 52, "Shh, dragon": a cookie jar on a ledge, a dragon asleep with its head on the edge."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 52
RED = "#E8643C"


def art(f):
    rock = "#8C7F86"
    wall = [path(f"M{X(-15)},0 L{X(15)},0 L{X(15)},1560 L{X(-15)},1560 Z", mix(rock, PAL["night"], 0.35), False)]
    wall += [ellipse(X(x), Y(y), rx, ry, mix(rock, PAL["night"], 0.2), False) for x, y, rx, ry in
             [(-8, 3, 220, 140), (-3.5, 4.5, 160, 90), (2.5, 5.2, 200, 110), (7, 3.2, 240, 150), (11, 5, 160, 120), (-12, 5.5, 180, 100)]]
    wall += [path(f"M{X(-2.6)},{Y(2.6)} Q{X(-2.6)},{Y(4.2)} {X(-1.4)},{Y(4.2)} Q{X(-0.2)},{Y(4.2)} {X(-0.2)},{Y(2.6)} Z", "#1C1630", True)]
    wall += [path(f"M{X(-3.6)},{Y(-0.15)} L{X(-1.5)},{Y(-0.15)} Q{X(-1.4)},{Y(-0.75)} {X(-2.2)},{Y(-0.95)} Q{X(-3.2)},{Y(-1.05)} {X(-3.6)},{Y(-0.75)} Z", rock, True)]
    backdrop(f, "cave", -2.2, PAL["night"], mix(rock, "#6E5A4A", 0.5), wall)
    s = Svg(340, 200, (0.5, 1))
    s.shape("M10,20 Q20,4 60,6 L290,6 Q330,8 332,40 L326,180 Q320,196 300,196 L36,196 Q14,196 12,176 Z", rock)
    s.add(line("M40,24 L300,24", light(rock, 0.35), 8))
    s.save(f, "shelf")
    s = Svg(150, 150, (0.5, 0.02))
    s.add(path("M30,146 L120,146 Q140,146 138,120 L132,48 Q130,36 116,36 L34,36 Q20,36 18,48 L12,120 Q10,146 30,146 Z", "#BFE6F5", True))
    s.add(ellipse(75, 104, 44, 30, "#D9A35F", True, 5), circle(60, 98, 5, INK, False), circle(86, 110, 5, INK, False),
          ellipse(75, 70, 40, 20, "#D9A35F", True, 5), circle(68, 68, 4, INK, False),
          line("M32,56 L32,120", "#FFFFFF", 8, op=0.6))
    s.save(f, "jar")
    s = Svg(150, 60)
    s.add(rect(20, 22, 110, 30, PAL["red"], 12), rect(62, 4, 26, 22, PAL["yellow"], 8))
    s.save(f, "lid")
    s = Svg(160, 60)
    s.add(ellipse(80, 34, 72, 20, "#C9D0DC"), ellipse(80, 30, 52, 10, light("#C9D0DC"), False))
    s.save(f, "tray")
    s = Svg(190, 110, (0.5, 0.1))
    s.add(ellipse(95, 60, 86, 40, PAL["purple"]), line("M40,50 Q95,30 150,50", light(PAL["purple"]), 8),
          circle(95, 60, 8, PAL["yellow"], True, 4))
    s.save(f, "pillow")
    s = Svg(90, 50)
    s.add(ellipse(45, 26, 38, 18, "#D9A35F", True, 5), circle(34, 22, 4, INK, False), circle(54, 28, 4, INK, False))
    s.save(f, "cookie")
    # the dragon: a long curled body on the floor, the head a part of its own
    s = Svg(520, 240, (0.5, 0.05))
    s.add(tube("M480,200 Q520,120 470,80 Q440,60 420,90", RED, 36))
    s.blob('<path d="M40,228 Q20,120 140,70 Q260,30 380,70 Q470,110 470,228 Z" fill="{fill}" {stroke}/>', RED,
           '<rect x="330" y="0" width="200" height="260" fill="' + shade(RED) + '"/>', None)
    s.add(path("M110,228 Q140,150 260,140 Q360,140 380,228 Z", PAL["yellow"], True, 5),
          path("M180,80 Q230,10 300,60 Q250,60 240,100 Z", shade(RED, 0.1), True, 5),
          *[path(f"M{150 + 60 * i},{74 - 8 * (i % 2)} l22,-34 l18,34 Z", PAL["yellow"], True, 5) for i in range(4)])
    s.save(f, "dragon")
    s = Svg(260, 200, (0.8, 0.2))
    s.add(path("M90,40 L70,6 L110,30 Z", PAL["yellow"], True, 5), path("M140,34 L136,0 L166,30 Z", PAL["yellow"], True, 5))
    s.blob('<path d="M210,150 Q250,90 200,50 Q150,20 90,40 Q20,60 16,120 Q14,170 70,176 Q150,184 210,150 Z" fill="{fill}" {stroke}/>', RED,
           '<rect x="0" y="140" width="260" height="60" fill="' + shade(RED) + '"/>', None)
    s.add(circle(30, 100, 5, INK, False), line("M26,146 Q60,160 96,148", INK, 5))
    s.save(f, "dhead")
    Svg(80, 40).add(line("M12,22 Q26,32 40,22", INK, 6), line("M48,22 Q60,32 72,22", INK, 6)).save(f, "deyes_closed")
    Svg(80, 40).add(circle(26, 20, 12, "#FFFDF8", True, 4), circle(28, 22, 6, INK, False)).save(f, "deyes_one")
    Svg(80, 40).add(line("M12,26 Q26,10 40,26", INK, 6), line("M48,26 Q60,10 72,26", INK, 6)).save(f, "deyes_happy")
    s = Svg(120, 110)
    s.add(path("M10,20 L50,20 L10,60 L50,60", "none", True, 8), path("M70,50 L100,50 L70,80 L100,80", "none", True, 6))
    s.save(f, "zzz")
    s = Svg(160, 90)
    s.add(line("M10,70 L150,20", "#FFFFFF", 10, op=0.5))
    s.save(f, "clang")
    s = Svg(60, 130, (0.5, 0))
    s.add(tube("M30,126 L30,60", PAL["wood"], 12), path("M30,60 Q6,30 30,4 Q54,30 30,60 Z", PAL["orange"]),
          path("M30,54 Q18,36 30,20 Q42,36 30,54 Z", PAL["yellow"], False))
    s.save(f, "torch")


def build(f):
    art(f)
    L, sk = start(N, "Shh, dragon", 'Level 52, "Shh, dragon": the jar\'s lid onto the pillow (the clattery tray beside the jar is a\n'
              'wrong drop), a tiptoe path over the sleeping head, then a tap on the jar.',
                  'Level 52, "Shh, dragon": a little knight wants a cookie from the jar a dragon sleeps beside. The lid goes\n'
                  'onto the soft pillow, not the tray (it would clang), the way goes over the dragon\'s head, and the\n'
                  'cookie crunch wakes it: it only wants a cookie too. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("torch", "root", -2.6, 1.0)
    b("shelf", "root", 1.25, -1.75)
    b("jar", "root", 1.5, -1.75)
    b("lid", "jar", 0, 1.42)
    b("tray", "root", 2.62, -1.7)
    b("pillow", "root", -2.45, -0.2)
    b("lidPillow", "pillow", 0.05, 0.45)
    b("dragon", "root", 1.55, -4.0)
    b("dhead", "root", 0.15, -2.55, sx=0.7, sy=0.7)
    b("zzz", "dhead", -0.6, 1.6)
    b("cookieK", "root", 0.95, -0.9)
    b("cookieD", "dhead", -1.6, 0.05)
    b("heart", "root", 1.1, 1.0)
    ch = Character(sk, f, "kid", (-2.15, -3.75), 0.7, shirt=PAL["blue"], legs="#7A6A8A",
                   hat=("pot", {"y": 1.55}), hair=PAL["hair"])
    s = Svg(200, 110, (0.5, 0.1))
    s.add(path("M20,90 Q20,10 100,10 Q180,10 180,90 Z", "#C9D0DC"), rect(4, 82, 192, 20, "#9EA7B8", 8), line("M60,30 Q80,20 100,20", "#FFFFFF", 8, op=0.6))
    s.save(f, "pot")
    s = sk.slot
    s("cave", "root", "cave")
    s("torch", "torch", "torch")
    s("shelf", "shelf", "shelf")
    s("jar", "jar", "jar")
    s("lid", "lid", "lid", None)
    s("tray", "tray", "tray")
    s("pillow", "pillow", "pillow")
    s("lidPillow", "lidPillow", "lid", None)
    s("dragonShadow", "dragon", ("Common/shadow", {"width": 4.6, "height": 0.5}))
    s("dragon", "dragon", "dragon")
    ch.slots_back()
    ch.slots_front()
    s("cookieK", "cookieK", "cookie", None)
    s("dhead", "dhead", "dhead")
    s("deyes", "dhead", {"closed": ("deyes_closed", {"x": -1.45, "y": 0.44}), "one": ("deyes_one", {"x": -1.45, "y": 0.44}),
                         "happy": ("deyes_happy", {"x": -1.45, "y": 0.44})}, "closed")
    s("cookieD", "cookieD", "cookie", None)
    s("zzz", "zzz", "zzz")
    s("clang", "tray", "clang", None)
    s("heart", "heart", "heart", None)

    def st(k):
        return state(ch, "worried" if k == 0 else ("lookR" if k < 3 else "happy"), "worried" if k == 0 else "smile",
                     "a" if k == 0 else None, lid="a" if k == 0 else None, lidPillow="a" if k >= 1 else None,
                     deyes="closed" if k < 3 else "happy", zzz="a" if k < 3 else None, cookieK="a" if k >= 3 else None,
                     cookieD="a" if k >= 3 else None, heart="a" if k >= 3 else None, clang=None)

    kid = ch.bones["root"]
    on_shelf = (2.45, 2.0)

    def snore(a, d):
        a.breathe("dragon", d, 0.04).scale("dhead", (0, 1, 1), (d / 2, 1.03, 1.03), (d, 1, 1))
        a.move("zzz", (0, 0, 0), (d, 0.2, 0.5)).color("zzz", (0, "#FFFFFF00"), (0.3, "#FFFFFFFF"), (d * 0.8, "#FFFFFFFF"), (d, "#FFFFFF00"))
        a.sway("torch", d, 3)

    a = sk.anim("Begin", 1.6, st(0))
    a.move(kid, (0, -2.0, 0), (0.8, 0, 0)).hop(kid, 0.8, 0.2, 0.4)
    ch.face(a, 0, "happy", "smile")
    ch.face(a, 1.0, "wide", "o")
    ch.face(a, 1.4, "worried", "worried")
    a.scale("dhead", (0.9, 1, 1), (1.1, 1.06, 1.06), (1.3, 1, 1)).sound(0.9, 1)
    snore(a, 1.6)
    L.sounds["Begin"] = [20]
    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    snore(a, 2.0)
    a.wobble("jar", 1.4, 4, 0.4)
    a = sk.anim("IdleToIdle1", 0.9, st(0))
    a.pop("lidPillow", "lidPillow", 0.05).squash("pillow", 0.05, 0.2, 0.4).sound(0.1, 1)
    ch.face(a, 0.3, "closed", "smile")
    snore(a, 0.9)
    L.sounds["IdleToIdle1"] = [24]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 45)
    snore(a, 2.0)
    a = sk.anim("Idle1ToIdle2", 1.2, st(1))
    a.move(kid, (0, 0, 0), (0.3, 0.4, 1.3), (0.6, 1.3, 2.55), (0.9, 2.0, 2.3), (1.2, *on_shelf))
    a.scale(kid, (0, 1, 1), (0.6, 0.95, 1.05), (1.2, 1, 1))
    ch.face(a, 0.1, "lookU", "o")
    ch.face(a, 1.0, "lookR", "smile")
    snore(a, 1.2)
    a.sound(0.3, 1).sound(0.8, 1)
    L.sounds["Idle1ToIdle2"] = [20]
    a = sk.anim("Idle2", 2.0, st(2))
    a.move(kid, (0, *on_shelf), (2.0, *on_shelf))
    ch.looking(a, 2.0, "lookR", "armR", 60)
    a.move(kid, (0, *on_shelf), (0.5, on_shelf[0], on_shelf[1] + 0.06), (1.0, *on_shelf), (1.5, on_shelf[0], on_shelf[1] + 0.06), (2.0, *on_shelf))
    snore(a, 2.0)
    a.wobble("jar", 0.8, 5, 0.5)
    a = sk.anim("FinishToWin", 1.5, st(2))
    a.move(kid, (0, *on_shelf), (1.5, *on_shelf))
    a.att("cookieK", (0.1, "a")).move("cookieK", (0.1, 0.55, -0.1), (0.4, 0, 0)).sound(0.35, 1)
    ch.face(a, 0.4, "wide", "o")
    a.att("zzz", (0.45, None)).att("deyes", (0.5, "one")).scale("dhead", (0.5, 1, 1), (0.65, 1.1, 1.1), (0.8, 1, 1))
    a.rot("dhead", (0.6, 0), (0.9, 12), (1.5, 12)).sound(0.6, 2)
    ch.face(a, 0.9, "worried", "worried")
    a.att("deyes", (1.0, "happy")).att("cookieD", (1.05, "a")).pop("cookieD", "cookieD", 1.05).sound(1.1, 3)
    ch.face(a, 1.2, "happy", "happy")
    a.att("heart", (1.2, "a"))
    L.sounds["FinishToWin"] = [16, 5, 26]
    a = sk.anim("Win", 1.5, st(3))
    a.move(kid, (0, *on_shelf), (0.375, on_shelf[0], on_shelf[1] + 0.15), (0.75, *on_shelf), (1.125, on_shelf[0], on_shelf[1] + 0.15), (1.5, *on_shelf))
    ch.face(a, 0, "happy", "happy")
    a.rot(ch.bones["armR"], (0, 60), (0.75, 80), (1.5, 60))
    a.rot("dhead", (0, 12), (0.4, 18), (0.75, 12), (1.1, 18), (1.5, 12))
    a.scale("cookieD", (0, 1, 1), (0.4, 0.8, 0.8), (0.75, 1, 1), (1.1, 0.8, 0.8), (1.5, 1, 1)).sound(0.4, 1)
    a.move("heart", (0, 0, 0), (1.5, 0.1, 0.7)).color("heart", (0, "#FFFFFFFF"), (1.2, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.breathe("dragon", 1.5, 0.04)
    L.sounds["Win"] = [16]

    L.drag("Lid", "lid", (1.5, -0.28), 0.6, (-2.45, 0.05, 0.68), "The lid onto the soft pillow (the tray clangs)",
           decoys=[(2.62, -1.55, 0.55)])
    L.draw("Tiptoe", [(-1.75, -2.45), (-1.5, -1.35), (-0.75, -0.8), (0.1, -0.95), (0.55, -1.45)], "A tiptoe path over the dragon's head")
    L.tap("Jar", (1.5, -1.1), ("circle", 0.72), "the jar")
    L.zoom = (0.6, -2.1)
    return L, sk


DOC = dict(
    kinds="a drag where the obvious drop is wrong, a stroke round the sleeping head, a tap",
    intro=("A little knight in a cooking-pot helmet stands in a torchlit cave. A red dragon sleeps in front of a rock ledge,\n"
           "its head on the floor, snoring Z's; the cookie jar stands on the ledge with a metal tray beside it, and a purple\n"
           "pillow lies on a ledge at the left. Punchline: the crunch of the cookie opens one dragon eye... and it only wants\n"
           "a cookie too."),
    anims={"Begin": "the knight tiptoes in, spots the jar, then the dragon, and freezes, a sweat drop", "Idle": "he frets; the dragon snores, Z's rise; the torch flickers",
           "IdleToIdle1": "the lid lands softly on the pillow with a squash", "Idle1": "he looks at the ledge",
           "Idle1ToIdle2": "he tiptoes up over the dragon's head onto the ledge", "Idle2": "beside the jar, eager; the jar wobbles",
           "FinishToWin": "a cookie pops into his hand with a crunch; the snoring stops, one eye opens, he freezes; the dragon smiles and gets a cookie of its own",
           "Win": "both munch, the knight bobbing, the dragon nodding, a heart"},
    notes=["The obvious move is wrong: the tray stands right beside the jar, but it is a second \"TargetDrop\" that no step names, so the lid let go on it "
           "is a wrong drop (it would clang); the lid goes onto the pillow.",
           "The tiptoe path goes up and over the dragon's head: the straight way from the knight to the ledge runs through it and misses the top checkpoints."])
