"""Level 60, "Up, up and away": the grand finale. A hot-air balloon on a dawn hill, torn, a goat in its basket."""
import math
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 60
TEAR = (1.05, 0.55)
RING = [(round(TEAR[0] + 0.95 * math.cos(a), 3), round(TEAR[1] + 0.95 * math.sin(a), 3)) for a in
        [math.pi / 2 + k * math.tau / 8 for k in range(8)]]
STAKE = (-1.9, -3.45)
RISE = 2.6


def art(f):
    defs = ('<defs><linearGradient id="dawn" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#9FD3F2"/>'
            '<stop offset="0.55" stop-color="#FFE3B8"/><stop offset="1" stop-color="#FFC79A"/></linearGradient></defs>')
    sun = [circle(X(-3.5), Y(-0.6), 120, "#FFE89A", False), circle(X(-3.5), Y(-0.6), 90, PAL["yellow"], False)]
    hills = [path(f"M0,{Y(-0.4)} Q{X(-9)},{Y(1.2)} {X(-4.5)},{Y(-0.2)} Q{X(0)},{Y(-1.4)} {X(5)},{Y(0.1)} Q{X(10)},{Y(1.2)} 3000,{Y(-0.3)} L3000,2000 L0,2000 Z",
                  mix(PAL["grass"], "#FFC79A", 0.3), False),
             path(f"M0,{Y(-1.4)} Q{X(-6)},{Y(-0.6)} {X(-1)},{Y(-1.6)} Q{X(5)},{Y(-2.4)} 3000,{Y(-1.2)} L3000,2000 L0,2000 Z", PAL["grass"], False)]
    clouds = [ellipse(X(x), Y(y), rx, 36, "#FFFFFF", False, op=0.85) for x, y, rx in [(-10, 5.5, 160), (-6, 6.6, 120), (4, 6.2, 150), (9, 5.2, 130), (12.5, 6.8, 110)]]
    backdrop(f, "dawn", -2.2, "url(#dawn)", PAL["grass"], [defs] + sun + clouds + hills)
    stripes = [PAL["red"], PAL["yellow"], PAL["blue"], PAL["yellow"], PAL["red"]]
    s = Svg(320, 360, (0.5, 0.02))
    cid = "env"
    env = "M160,352 C110,352 30,250 22,170 C12,80 80,12 160,12 C240,12 308,80 298,170 C290,250 210,352 160,352 Z"
    s.add(f'<defs><clipPath id="{cid}"><path d="{env}"/></clipPath></defs>')
    for i, c in enumerate(stripes):
        s.add(f'<g clip-path="url(#{cid})">' + rect(i * 64, 0, 64, 360, c, 0, False) + "</g>")
    s.add(f'<g clip-path="url(#{cid})">' + rect(220, 0, 120, 360, INK, 0, False, op=0.15) + "</g>",
          path(env, "none", True), line("M70,80 Q90,50 120,40", "#FFFFFF", 10, op=0.6))
    s.save(f, "envelope")
    s = Svg(60, 60)
    s.add(path("M10,30 L22,14 L30,34 L40,12 L50,30", "none", True, 6), path("M14,44 L46,44", "none", True, 5))
    s.save(f, "tear")
    s = Svg(120, 110)
    s.add(path("M14,20 Q60,4 106,20 Q116,56 106,92 Q60,106 14,92 Q4,56 14,20 Z", "#8ED16F"),
          *[line(f"M{30 + 20 * i},30 l4,50", "#FFFDF8", 5) for i in range(4)])
    s.save(f, "patch")
    s = Svg(220, 150, (0.5, 0.02))
    s.box(10, 20, 200, 126, PAL["wood"], 16)
    s.add(*[line(f"M{24 + 24 * i},34 L{24 + 24 * i},136", shade(PAL["wood"]), 5) for i in range(8)],
          rect(4, 14, 212, 22, light(PAL["wood"], 0.2), 10))
    s.save(f, "basket")
    s = Svg(240, 200, (0.5, 0.02))
    s.add(line("M30,196 L80,8 M210,196 L160,8", INK, 6))
    s.save(f, "ropes")
    s = Svg(100, 80, (0.5, 0.5))
    s.add(rect(16, 30, 68, 40, "#9EA7B8", 10), rect(30, 14, 40, 20, "#C9D0DC", 6))
    s.save(f, "burner")
    s = Svg(90, 130, (0.5, 0.05))
    s.add(path("M45,126 Q2,90 28,40 Q40,60 44,4 Q62,50 72,36 Q96,90 45,126 Z", PAL["orange"]),
          path("M45,120 Q22,96 38,70 Q46,84 48,56 Q70,90 45,120 Z", PAL["yellow"], False))
    s.save(f, "flame")
    # the goat: white, a beard, little horns; it chews the rope
    s = Svg(170, 150, (0.5, 0.05))
    s.ball(80, 100, 46, PAL["white"])
    s.add(path("M52,30 L44,4 L64,24 Z", "#C9B89A", True, 5), path("M100,30 L110,4 L92,24 Z", "#C9B89A", True, 5))
    s.ball(80, 56, 36, PAL["white"])
    s.add(circle(68, 52, 5, INK, False), circle(94, 52, 5, INK, False), path("M74,86 L80,110 L88,86 Z", "#C9B89A", True, 4),
          ellipse(30, 50, 20, 9, PAL["white"], True, 5, rot=-20), ellipse(130, 50, 20, 9, PAL["white"], True, 5, rot=20),
          line("M70,74 Q80,80 90,74", INK, 4))
    s.save(f, "goat")
    s = Svg(150, 110, (0.5, 0.05))
    s.box(10, 36, 130, 70, "#D9A35F", 14)
    s.add(path("M30,40 Q75,0 120,40", "none", True, 8), rect(10, 56, 130, 16, PAL["red"], 4), circle(44, 30, 12, PAL["red"], True, 4))
    s.save(f, "hamper")
    s = Svg(60, 90, (0.5, 0.05))
    s.add(path("M22,86 L18,20 L42,20 L38,86 Z", PAL["wood"]), rect(10, 6, 40, 18, shade(PAL["wood"]), 6))
    s.save(f, "stake")
    s = Svg(110, 80)
    s.add(ellipse(55, 40, 40, 24, "none", True, 16), ellipse(55, 40, 40, 24, "none", False),
          '<ellipse cx="55" cy="40" rx="40" ry="24" fill="none" stroke="#D9B27A" stroke-width="8"/>')
    s.save(f, "loop")
    s = Svg(160, 160)
    s.add(path("M80,10 L92,60 L146,62 L102,92 L118,146 L80,114 L42,146 L58,92 L14,62 L68,60 Z", PAL["yellow"], True, 5))
    s.save(f, "star")


def build(f):
    art(f)
    L, sk = start(N, "Up, up and away", 'Level 60, "Up, up and away": a patch drawn round the tear, the goat out of the basket, the hamper\n'
              'in, a tap on the burner, then the rope lifted off its stake.',
                  'Level 60, "Up, up and away": the last level. A girl and her hot-air balloon at dawn: the balloon is torn and\n'
                  'a goat sits in the basket chewing the rope. Patch, goat out, hamper in, flame, rope off the stake: up she\n'
                  'goes, and the friends of the last levels come to wave her off, with fireworks.\n'
                  'World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("stake", "root", *STAKE)
    b("goatOut", "root", 2.4, -3.85)
    b("flight", "root", 0, 0)
    b("env", "flight", 0.4, -0.75)
    b("tear", "root", *TEAR)
    b("ropes", "flight", 0.4, -1.9)
    b("burner", "flight", 0.4, -0.9)
    b("flame", "burner", 0, 0.2)
    b("basket", "flight", 0.4, -3.4)
    b("hamper", "flight", 0.85, -2.0)
    b("tether", "root", -0.7, -2.85, rot=-153)
    b("saucer", "root", -2.3, 2.4)
    b("giraffe", "root", -2.6, -1.6)
    b("scarf", "giraffe", 0.0, -0.35)
    b("alien", "saucer", 0, 0.25, sx=0.32, sy=0.32)
    b("dragon", "root", 2.5, 1.75, sx=0.55, sy=0.55)
    b("bat", "root", 2.4, -0.1, sx=0.5, sy=0.5)
    b("batHead", "bat", 0, 1.0)
    b("star", "root", 0.4, 3.2)
    ch = Character(sk, f, "girl", (-0.05, -3.3), 0.6, shirt=PAL["purple"], legs=PAL["blue"], hair=PAL["hair"], style="pigtails")
    sk.bones[[x["name"] for x in sk.bones].index("girl")]["parent"] = "flight"
    s = sk.slot
    s("dawn", "root", "dawn")
    s("saucer", "saucer", ("Level51/saucer", {"scaleX": 0.7, "scaleY": 0.7}), None)
    s("alien", "alien", "Level51/al_head", None)
    s("dragon", "dragon", "Level52/dhead", None)
    s("dragonEyes", "dragon", ("Level52/deyes_happy", {"x": -1.45, "y": 0.44}), None)
    s("star", "star", "star", None)
    s("stake", "stake", "stake")
    s("tether", "tether", ("Common/pixel", {"width": 1.34, "height": 0.07, "x": 0.67}), color="#8A6A3A")
    s("goatOut", "goatOut", "goat", None)
    s("env", "env", "envelope")
    s("tearMark", "tear", "tear")
    s("patch", "tear", "patch", None)
    s("ropes", "ropes", "ropes")
    s("flame", "flame", "flame", None)
    s("burner", "burner", "burner")
    ch.slots_back()
    ch.slots_front()
    s("hamper", "hamper", "hamper", None)
    s("basketShadow", "basket", ("Common/shadow", {"width": 2.2, "height": 0.35}))
    s("basket", "basket", "basket")
    s("giraffeNeck", "giraffe", ("Level53/neck", {"y": -3.3, "scaleX": 0.8, "scaleY": 0.8}), None)
    s("giraffe", "giraffe", ("Level53/head", {"scaleX": 0.8, "scaleY": 0.8}), None)
    s("giraffeEyes", "giraffe", ("Level53/eyes_happy", {"y": 0.76, "x": 0.05, "scaleX": 0.8, "scaleY": 0.8}), None)
    s("scarf", "scarf", ("Level53/wrap", {"scaleX": 0.8, "scaleY": 0.8}), None)
    s("bat", "bat", "Level59/bat_body", None)
    s("batHead", "batHead", "Level59/bat_head", None)
    s("batEyes", "batHead", ("Level59/eyes_happy", {"y": 1.05}), None)

    def st(k):
        d = state(ch, "worried" if k == 0 else ("lookR" if k < 5 else "happy"), "worried" if k == 0 else "smile", "a" if k == 0 else None,
                  patch="a" if k >= 1 else None, tearMark="a" if k == 0 else None, goatOut="a" if k >= 2 else None,
                  hamper="a" if k >= 3 else None, flame="a" if k >= 4 else None, tether="a" if k < 5 else None)
        for x in ("saucer", "alien", "dragon", "dragonEyes", "giraffe", "giraffeNeck", "giraffeEyes", "scarf", "bat", "batHead", "batEyes", "star"):
            d[x] = "a" if k >= 5 else None
        return d

    girl = ch.bones["root"]

    def sag(a, d, k):
        if k < 4:
            a.scale("env", (0, 1.05, 0.5), (d / 2, 1.08, 0.47), (d, 1.05, 0.5))
            a.move("tear", (0, 0, 0), (d / 2, 0, -0.04), (d, 0, 0))
        else:
            a.scale("env", (0, 1, 1), (d / 2, 1.02, 0.99), (d, 1, 1)).move("tear", (0, 0, 1.2), (d, 0, 1.2))
            a.scale("flame", (0, 1, 1), (d / 4, 1.1, 1.25), (d / 2, 0.95, 0.9), (3 * d / 4, 1.1, 1.2), (d, 1, 1))
            a.move("flight", (0, 0, 0), (d / 2, 0, 0.12), (d, 0, 0))

    a = sk.anim("Begin", 1.6, st(0))
    a.scale("env", (0, 1.05, 0.95), (0.5, 1.05, 0.95), (0.9, 1.1, 0.42, [0.42, 0, 0.58, 1]), (1.1, 1.05, 0.52), (1.6, 1.05, 0.5))
    a.move("tear", (0, 0, 1.0), (0.5, 0, 1.0), (0.9, 0, 0)).sound(0.5, 1)
    ch.face(a, 0, "happy", "smile")
    ch.face(a, 0.7, "wide", "o")
    ch.face(a, 1.2, "worried", "worried")
    L.sounds["Begin"] = [4]
    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    sag(a, 2.0, 0)
    a = sk.anim("IdleToIdle1", 1.0, st(0))
    a.att("tearMark", (0.05, None)).pop("tear", "patch", 0.05).sound(0.05, 1)
    sag(a, 1.0, 0)
    ch.face(a, 0.4, "happy", "smile")
    L.sounds["IdleToIdle1"] = [18]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookR", "armR", 50)
    sag(a, 2.0, 1)
    a = sk.anim("Idle1ToIdle2", 0.9, st(1))
    a.att("goatOut", (0.02, "a")).squash("goatOut", 0.05, 0.2, 0.4).sound(0.05, 1)
    sag(a, 0.9, 1)
    L.sounds["Idle1ToIdle2"] = [27]
    a = sk.anim("Idle2", 2.0, st(2))
    ch.looking(a, 2.0, "lookL", "armL", 50)
    sag(a, 2.0, 2)
    a.rot("goatOut", (0, 0), (0.5, 6), (1.0, 0), (1.5, 6), (2.0, 0))
    a = sk.anim("Idl2eToIdle3", 0.9, st(2))
    a.pop("hamper", "hamper", 0.02).squash("basket", 0.05, 0.1, 0.35).sound(0.05, 1)
    ch.cheer(a, 0.3, 0.5)
    sag(a, 0.9, 2)
    L.sounds["Idl2eToIdle3"] = [24]
    a = sk.anim("Idle3", 2.0, st(3))
    ch.looking(a, 2.0, "lookU", "armR", 150)
    sag(a, 2.0, 3)
    a.wobble("burner", 0.4, 8, 0.5).wobble("burner", 1.3, 8, 0.5)
    a = sk.anim("Idle3ToIdle4", 1.2, st(3))
    a.pop("flame", "flame", 0.02).sound(0.05, 1)
    a.scale("env", (0.05, 1.05, 0.5), (0.9, 1.0, 1.05, OVER), (1.2, 1, 1)).move("tear", (0.05, 0, 0), (0.9, 0, 1.25), (1.2, 0, 1.2)).sound(0.3, 2)
    ch.face(a, 0.5, "wide", "o")
    ch.face(a, 1.0, "happy", "happy")
    L.sounds["Idle3ToIdle4"] = [4, 18]
    a = sk.anim("Idle4", 2.0, st(4))
    ch.looking(a, 2.0, "lookL", "armL", 70)
    sag(a, 2.0, 4)
    a.move(girl, (0, 0, 0), (1.0, 0, 0.05), (2.0, 0, 0))
    a.wobble("stake", 0.5, 6, 0.5)
    a = sk.anim("FinishToWin", 1.5, st(4))
    a.move("tear", (0, 0, 1.2), (1.5, 0, 1.2 + RISE)).scale("flame", (0, 1, 1), (0.5, 1.3, 1.4), (1.5, 1.1, 1.2))
    a.att("tether", (0.05, None)).move("flight", (0, 0, 0), (0.3, 0, -0.1), (1.3, 0, RISE, [0.3, 0, 0.5, 1]), (1.5, 0, RISE)).sound(0.05, 1)
    ch.cheer(a, 0.4, 0.8, hops=1)
    a.att("alien", (0.6, "a")).att("dragonEyes", (0.9, "a")).att("giraffeNeck", (0.8, "a")).att("giraffeEyes", (0.8, "a"))
    a.att("batHead", (1.0, "a")).att("batEyes", (1.0, "a"))
    a.pop("saucer", "saucer", 0.6).move("saucer", (0.6, -3, 0), (1.1, 0, 0)).sound(0.7, 2)
    a.pop("giraffe", "giraffe", 0.8).att("scarf", (0.8, "a")).move("giraffe", (0.8, 0, -2), (1.2, 0, 0, OVER))
    a.pop("dragon", "dragon", 0.9).pop("bat", "bat", 1.0)
    a.pop("star", "star", 1.1).sound(1.15, 3).event(1.2, "Phaohoa")
    L.sounds["FinishToWin"] = [4, 25, 22]
    a = sk.anim("Win", 1.5, st(5))
    a.move("flight", (0, 0, RISE), (0.75, 0, RISE + 0.15), (1.5, 0, RISE)).move("tear", (0, 0, 1.2 + RISE), (0.75, 0, 1.35 + RISE), (1.5, 0, 1.2 + RISE))
    ch.win_loop(a, 1.5)
    a.scale("flame", (0, 1, 1), (0.375, 1.1, 1.25), (0.75, 0.95, 0.9), (1.125, 1.1, 1.2), (1.5, 1, 1))
    a.move("saucer", (0, 0, 0), (0.75, 0.2, 0.15), (1.5, 0, 0)).rot("giraffe", (0, 0), (0.75, 8), (1.5, 0))
    a.move("dragon", (0, 0, 0), (0.75, -0.15, 0.2), (1.5, 0, 0)).rot("bat", (0, 0), (0.375, 10), (0.75, 0), (1.125, -10), (1.5, 0))
    a.rot("star", (0, 0), (1.5, 72)).event(0.7, "Phaohoa").sound(0.1, 1)
    L.sounds["Win"] = [22]

    L.draw("Patch", RING, "A patch round the tear", closed=True, radius=0.2)
    L.outof("Goat", "goat", (0.85, -2.1), 0.7, (0.4, -2.45, 2.2, 1.5), (2.4, -3.5), "The goat out of the basket", release=(2.4, -3.45),
            sprite_at=(0, -0.62))
    L.drag("Hamper", "hamper", (-0.75, -3.55), 0.62, (0.7, -2.3, 0.7), "The hamper in where the goat was")
    L.tap("Burner", (0.4, -0.8), ("circle", 0.62), "the burner")
    L.outof("Rope", "loop", (STAKE[0], STAKE[1] + 0.45), 0.62, (STAKE[0], STAKE[1] + 0.3, 1.0, 1.0), (-2.6, -2.0), "The rope off the stake",
            release=(-2.4, -2.0))
    L.zoom = (0.2, -0.9)
    L.fireworks = (0.4, 2.6)
    return L, sk


DOC = dict(
    kinds="a closed stroke, an out-of drag, a drag into its place, a tap, an out-of drag: the finale",
    intro=("Dawn on a green hill: a girl waits in the basket of her striped hot-air balloon, but the balloon sags with a\n"
           "zigzag tear in it, a goat sits in the basket beside her, the picnic hamper lies in the grass and the balloon is\n"
           "tied to a stake by a rope. Punchline: up, up and away; the friends of this chapter come to wave her off (the\n"
           "alien's saucer, the dragon, the giraffe in its scarf, the bat), with fireworks."),
    anims={"Begin": "the balloon sags with a sigh, the tear shows; the girl frets, a sweat drop", "Idle": "she frets; the sagging balloon breathes",
           "IdleToIdle1": "a green patch pops over the tear", "Idle1": "she points at the goat", "Idle1ToIdle2": "the goat lands in the grass and bleats",
           "Idle2": "she looks at the hamper; the goat chews", "Idl2eToIdle3": "the hamper drops into the basket; she cheers", "Idle3": "she points up at the burner, which wobbles",
           "Idle3ToIdle4": "the flame roars up and the balloon fills to its full round shape", "Idle4": "the balloon tugs at its rope; she looks at the stake",
           "FinishToWin": "the rope drops; the balloon lifts and rises; the saucer, the giraffe, the dragon and the bat pop up round it; a star, fireworks",
           "Win": "the balloon bobs high up, the girl dances, the friends bob and wave, fireworks every cycle"},
    notes=["The goat and then the rope are out-of drags: the goat must come out before the hamper goes in where it sat.",
           "The patch's eight checkpoints ring the tear at a radius of 0.95, so no small wiggle over the tear passes them.",
           "Fireworks: a `Playfirework` spawns `Templates/FireworkBurst` at each \"Phaohoa\", once in \"FinishToWin\" and once a cycle in \"Win\".",
           "The friends are drawn with the art of levels 51, 52, 53 and 59."])
