"""Level 51, "Call home": a little alien's phone has no signal on a night hill."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 51


def art(f):
    stars = [circle(X(x), Y(y), r, "#FFFDF8", False, op=0.8) for x, y, r in
             [(-9, 5, 5), (-6.5, 6.4, 4), (-4.2, 4.6, 6), (-2.6, 6.8, 4), (-0.8, 5.6, 5), (0.6, 6.9, 3), (1.4, 4.4, 4),
              (3.4, 6.2, 5), (4.6, 4.9, 3), (6.8, 6.5, 5), (8.8, 5.2, 4), (11, 6.6, 5), (12.5, 4.8, 4), (-12, 6.1, 4)]]
    hills = [path(f"M0,{Y(-0.6)} Q{X(-9)},{Y(0.6)} {X(-5)},{Y(-0.4)} Q{X(-1)},{Y(-1.2)} {X(3)},{Y(-0.5)} "
                  f"Q{X(8)},{Y(0.5)} 3000,{Y(-0.7)} L3000,1560 L0,1560 Z", mix(PAL["leaf"], PAL["night"], 0.45), False)]
    backdrop(f, "night", -1.6, PAL["night"], mix(PAL["grass"], PAL["night"], 0.35), stars + hills + [
        ellipse(X(-7), Y(-3), 120, 30, mix(PAL["leaf"], PAL["night"], 0.5), False),
        ellipse(X(6), Y(-4), 160, 36, mix(PAL["leaf"], PAL["night"], 0.5), False)])
    # home: a pink ringed planet, and the same aglow
    for name, glow in (("planet", False), ("planet_glow", True)):
        s = Svg(260, 200)
        if glow:
            s.add(circle(130, 100, 96, "#FFD93D", False, op=0.35))
        s.add(ellipse(130, 104, 120, 26, "none", True, 8))
        s.ball(130, 100, 62, PAL["pink"])
        s.add(path("M14,104 Q130,150 246,104", "none", True, 8), line("M18,104 Q130,146 242,104", PAL["yellow"], 6))
        s.save(f, name)
    s = Svg(280, 150)
    s.add(path("M40,130 C4,130 4,84 40,84 C36,40 90,26 110,56 C124,18 196,20 198,66 C240,60 262,130 226,130 Z", "#8A93B8"))
    s.add(path("M60,118 C90,124 180,124 216,116", "none", False), line("M60,114 Q140,126 214,112", "#A7AECB", 8))
    s.save(f, "cloud")
    s = Svg(300, 170, (0.5, 0.3))
    s.add(ellipse(150, 64, 64, 50, "#BFE6F5", True, 6), ellipse(130, 50, 18, 12, "#FFFFFF", False, op=0.7))
    s.ball(150, 64, 2, "#BFE6F5")
    s.add(ellipse(150, 100, 140, 36, "#9EA7B8"), ellipse(150, 92, 112, 14, "#C9D0DC", False),
          *[circle(60 + 45 * i, 108, 9, PAL["yellow"], True, 4) for i in range(5)])
    s.save(f, "saucer")
    s = Svg(160, 130)
    s.add(path("M30,110 C4,110 4,76 30,76 C28,44 70,38 80,62 C92,30 140,40 136,80 C158,82 156,110 134,110 Z", "#6E6A80", False, op=0.7))
    s.save(f, "smoke")
    s = Svg(220, 230, (0.5, 0.02))
    s.add(tube("M110,220 L110,120", "#9EA7B8", 18), path("M60,226 L160,226 L140,196 L80,196 Z", "#9EA7B8"))
    s.add(path("M14,40 Q110,170 206,40 Q110,90 14,40 Z", PAL["white"]), path("M40,64 Q110,150 180,64", "none", False),
          line("M44,66 Q110,132 176,66", "#D9D4CC", 10))
    s.save(f, "dish")
    s = Svg(40, 150, (0.5, 0.05))
    s.add(tube("M20,146 L20,40", "#C9D0DC", 10), circle(20, 26, 18, PAL["red"]), circle(14, 20, 5, "#FFFFFF", False, op=0.7))
    s.save(f, "antenna")
    s = Svg(150, 50)
    s.add(tube("M8,25 L112,25", "#C9D0DC", 10), circle(128, 25, 18, PAL["red"]), circle(122, 19, 5, "#FFFFFF", False, op=0.7))
    s.save(f, "antenna_flat")
    s = Svg(170, 130)
    s.blob('<path d="M20,110 C6,80 30,30 80,24 C130,18 166,56 152,96 C144,118 40,126 20,110 Z" fill="{fill}" {stroke}/>',
           PAL["stone"], '<rect x="110" y="0" width="80" height="140" fill="#7E7874"/>', None)
    s.add(line("M50,56 Q70,46 92,50", "#C4BFBA", 8))
    s.save(f, "rock")
    for name, screen in (("phone", "#39406A"), ("phone_mum", "#9BE39A")):
        s = Svg(140, 200, (0.5, 0.02))
        s.add(tube("M100,40 L116,10", "#C9D0DC", 6), circle(118, 8, 8, PAL["red"], True, 4))
        s.box(14, 36, 112, 160, PAL["purple"], 22)
        s.add(rect(30, 52, 80, 84, screen, 10, True, 5))
        for i in range(3):
            for j in range(2):
                s.add(circle(46 + 24 * i, 156 + 22 * j, 7, light(PAL["purple"]), True, 4))
        if name == "phone_mum":
            s.add(circle(70, 98, 26, "#6CC76A", True, 4), circle(70, 64, 6, PAL["pink"], True, 3),
                  line("M70,70 L70,76", INK, 3), circle(62, 94, 3.5, INK, False), circle(78, 94, 3.5, INK, False),
                  line("M62,106 Q70,114 78,106", INK, 3))
        else:
            s.add(line("M52,110 L88,76 M52,76 L88,110", "#F05A5A", 6))
        s.save(f, name)
    s = Svg(90, 70)
    s.add(path("M10,40 Q25,10 40,40 T70,40", "none", False), line("M10,40 Q25,8 40,36 T74,34", PAL["yellow"], 9))
    s.save(f, "wave")
    s = Svg(360, 900, (0.5, 0))
    s.add('<defs><linearGradient id="b" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFF3A8" stop-opacity="0"/>'
          '<stop offset="1" stop-color="#FFF3A8" stop-opacity="0.55"/></linearGradient></defs>',
          path("M130,0 L230,0 L350,900 L10,900 Z", "url(#b)", False))
    s.save(f, "beam")
    s = Svg(120, 60)
    s.box(6, 16, 108, 38, PAL["wood"], 10)
    s.save(f, "stump")


def build(f):
    art(f)
    L, sk = start(N, "Call home", 'Level 51, "Call home": the rock out of the dish, the antenna into it, a signal drawn round the\n'
              'cloud to the home planet, then a tap on the phone.',
                  'Level 51, "Call home": a little alien\'s phone finds no signal on a night hill. A rock sits in the dish\n'
                  '(out first), the antenna goes in, the signal must go round the cloud, and the phone rings home: mum,\n'
                  'and the family saucer beams the little one up. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("planet", "root", 2.2, 2.85)
    b("cloud", "root", 1.85, 0.85)
    b("saucer", "root", -1.6, -1.05, rot=-18)
    b("smoke", "root", -1.3, -0.4)
    b("dish", "root", 1.35, -2.95)
    b("dishAnt", "dish", 0, 1.05)
    b("rockIn", "root", 1.35, -2.0)
    b("rockOut", "root", 2.55, -3.75)
    waves = [(1.35, -0.95), (0.7, -0.1), (0.35, 0.9), (0.85, 1.9), (1.6, 2.55)]
    for i, (x, y) in enumerate(waves):
        b(f"wave{i}", "root", x, y, rot=[60, 20, 80, 40, 20][i])
    b("stump", "root", -0.55, -3.2)
    b("phone", "stump", 0, 0.25)
    b("mother", "root", 2.2, 3.6)
    b("beam", "mother", 0, -0.3, rot=180)
    b("heart", "root", -2.0, -0.2)
    ch = Character(sk, f, "al", (-2.05, -3.6), 0.85, skin="#9BE39A", shirt=PAL["purple"], hair=None, legs=PAL["purple"],
                   head_extra=[line("M110,40 L110,6", "#3B2A20", 12), line("M110,40 L110,8", "#9BE39A", 6), circle(110, 8, 12, PAL["yellow"], True, 5)])
    s = sk.slot
    s("night", "root", "night")
    s("planet", "planet", {"a": "planet", "glow": "planet_glow"})
    s("mother", "mother", ("saucer", {"scaleX": 0.8, "scaleY": 0.8}), None)
    s("beam", "beam", "beam", None)
    s("cloud", "cloud", "cloud")
    s("saucer", "saucer", "saucer")
    s("smoke", "smoke", "smoke")
    for i in range(len(waves)):
        s(f"wave{i}", f"wave{i}", "wave", None)
    s("dishShadow", "dish", ("Common/shadow", {"width": 1.6, "height": 0.3}))
    s("dish", "dish", "dish")
    s("dishAnt", "dishAnt", "antenna", None)
    s("rockIn", "rockIn", "rock", None)
    s("rockOut", "rockOut", "rock", None)
    ch.slots_back()
    ch.slots_front()
    s("stumpShadow", "stump", ("Common/shadow", {"width": 1.4, "height": 0.25}))
    s("stump", "stump", "stump")
    s("phone", "phone", {"a": "phone", "mum": "phone_mum"})
    s("heart", "heart", "heart", None)

    def st(k):
        d = state(ch, "worried" if k < 4 else "happy", "worried" if k < 4 else "happy", "a" if k == 0 else None,
                  planet="glow" if k >= 3 else "a", phone="mum" if k >= 4 else "a", dishAnt="a" if k >= 2 else None,
                  rockOut="a" if k >= 1 else None, mother=None, beam=None, heart=None)
        for i in range(len(waves)):
            d[f"wave{i}"] = "a" if k >= 3 else None
        return d

    a = sk.anim("Begin", 1.6, st(0))
    a.move("saucer", (0, 0.6, 1.6), (0.45, 0, 0, [0.42, 0, 1, 1]), (1.6, 0, 0)).squash("saucer", 0.45, 0.2, 0.35)
    a.color("smoke", (0, "#FFFFFF00"), (0.45, "#FFFFFF00"), (0.8, "#FFFFFFFF")).sound(0.4, 1)
    a.move(ch.bones["root"], (0, 0, 0), (0.6, 0, 0), (0.9, 0, 0.4), (1.2, 0, 0)).sound(1.1, 2)
    ch.face(a, 0, "closed", "o")
    ch.face(a, 0.9, "wide", "o")
    ch.face(a, 1.3, "worried", "worried")
    a.wobble("phone", 1.2, 10, 0.4)
    L.sounds["Begin"] = [4, 15]

    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    a.wobble("phone", 1.0, 6, 0.5).move("smoke", (0, 0, 0), (2.0, 0.1, 0.3))
    a.color("smoke", (0, "#FFFFFFFF"), (1.0, "#FFFFFF99"), (2.0, "#FFFFFFFF"))
    a.wobble("rockIn", 0.2, 5, 0.5)
    a = sk.anim("IdleToIdle1", 1.0, st(0))
    a.att("rockOut", (0.05, "a")).hop("rockOut", 0.05, 0.4, 0.55).rot("rockOut", (0.05, -90), (0.6, 0))
    ch.face(a, 0.4, "open", "smile")
    a.att(ch.p + "Sweat", (0.3, None)).wobble("dish", 0.2, 6, 0.6).sound(0.55, 1)
    L.sounds["IdleToIdle1"] = [24]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 40)
    a = sk.anim("Idle1ToIdle2", 0.9, st(1))
    a.pop("dishAnt", "dishAnt", 0.05).squash("dish", 0.05, 0.15, 0.35).sound(0.1, 1)
    ch.cheer(a, 0.25, 0.45)
    L.sounds["Idle1ToIdle2"] = [17]
    a = sk.anim("Idle2", 2.0, st(2))
    ch.looking(a, 2.0, "lookU", "armR", 110)
    a.wobble("dishAnt", 0.4, 6, 0.6).move("cloud", (0, 0, 0), (1.0, -0.08, 0.05), (2.0, 0, 0))
    a = sk.anim("Idl2eToIdle3", 1.0, st(2))
    for i in range(len(waves)):
        a.pop(f"wave{i}", f"wave{i}", 0.05 + 0.13 * i, d=0.25)
    a.att("planet", (0.75, "glow")).squash("planet", 0.75, 0.15, 0.25).sound(0.05, 1).sound(0.75, 2)
    ch.face(a, 0.75, "wide", "o")
    L.sounds["Idl2eToIdle3"] = [18, 25]
    a = sk.anim("Idle3", 2.0, st(3))
    ch.looking(a, 2.0, "lookR", "armR", 70)
    for i in range(len(waves)):
        a.scale(f"wave{i}", (0.4 * i, 1, 1), (0.4 * i + 0.2, 1.25, 1.25), (0.4 * i + 0.4, 1, 1))
    a.wobble("phone", 0.2, 10, 0.4).wobble("phone", 1.2, 10, 0.4)
    a = sk.anim("FinishToWin", 1.4, st(3))
    a.att("phone", (0.05, "mum")).squash("phone", 0.05, 0.2, 0.3).sound(0.05, 1)
    ch.cheer(a, 0.3, 0.6)
    a.att("mother", (0.5, "a")).move("mother", (0.5, 3.0, 1.2), (0.9, 0, 0, OVER), (1.4, 0, 0)).sound(0.55, 2)
    a.att("beam", (0.9, "a")).color("beam", (0.9, "#FFFFFF00"), (1.2, "#FFFFFFFF")).sound(1.0, 3)
    a.move(ch.bones["root"], (1.0, 0, 0), (1.4, 0, 0.3))
    L.sounds["FinishToWin"] = [25, 4, 18]
    a = sk.anim("Win", 1.5, st(4))
    a.att("mother", (0, "a")).att("beam", (0, "a")).att("heart", (0, "a"))
    a.move(ch.bones["root"], (0, 0, 0.3), (0.75, 0, 0.5), (1.5, 0, 0.3))
    ch.face(a, 0, "happy", "happy")
    a.rot(ch.bones["armR"], (0, 150), (0.37, 120), (0.75, 150), (1.12, 120), (1.5, 150))
    a.rot(ch.bones["armL"], (0, -20), (1.5, -20))
    a.move("heart", (0, 0, 0), (1.5, 0.2, 0.8)).color("heart", (0, "#FFFFFFFF"), (1.2, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.scale("phone", (0, 1, 1), (0.37, 1.08, 1.08), (0.75, 1, 1), (1.12, 1.08, 1.08), (1.5, 1, 1)).sound(0.1, 1)
    L.sounds["Win"] = [26]

    L.outof("Rock", "rock", (1.35, -2.0), 0.66, (1.35, -2.3, 2.2, 1.5), (2.5, -3.6), "The rock out of the dish",
            release=(2.55, -3.7))
    L.drag("Antenna", "antenna_flat", (0.55, -3.5), 0.62, (1.35, -1.95, 0.62), "The antenna into the dish")
    L.draw("Signal", [(1.35, -0.95), (0.7, -0.1), (0.3, 0.9), (0.85, 1.9), (1.6, 2.55), (2.2, 2.85)], "The signal round the cloud")
    L.tap("Phone", (-0.55, -2.3), ("circle", 0.72), "the phone")
    L.zoom = (-1.0, -1.6)
    return L, sk


DOC = dict(
    kinds="an out-of drag, a drag into its place, a stroke round the cloud, a tap",
    intro=("A little green alien has come down on a night hill: its saucer lies tilted in the grass, smoking, and its phone\n"
           "shows a red cross for no signal. A rock sits in the satellite dish; the antenna lies in the grass; the pink\n"
           "home planet hangs in the sky behind a cloud. Punchline: mum answers on the screen, and the family saucer\n"
           "comes down and beams the little one up."),
    anims={"Begin": "the saucer drops in with a squash and smokes; the alien pops up, sees the dead phone and frets, a sweat drop",
           "Idle": "the alien frets and looks about, breathing; the phone wobbles; the smoke drifts; the rock rocks in the dish",
           "IdleToIdle1": "the rock lands in the grass at the right with a hop; the alien smiles", "Idle1": "the alien points at the antenna",
           "Idle1ToIdle2": "the antenna pops onto the dish with a squash; the alien cheers", "Idle2": "the alien points up at the planet; the cloud drifts",
           "Idl2eToIdle3": "five yellow waves pop along the way round the cloud; the planet lights up", "Idle3": "the waves pulse; the phone wobbles to be tapped",
           "FinishToWin": "mum appears on the phone's screen; the alien cheers; the family saucer swoops down and shines its beam",
           "Win": "the alien floats in the beam waving, a heart rising; the phone pulses with mum's face"},
    notes=["The rock is the out-of drag's piece: dropped anywhere off the dish it is gone, and the scene draws it in the grass.",
           "The signal's checkpoints run left of the cloud, so the short way from the dish to the planet misses three of them."])
