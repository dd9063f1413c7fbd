"""Level 57, "Treehouse": the way up is lost under the leaves, and the doorway is taken."""
from art import glow, Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from rig import Character
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start, state

N = 57
HOOK = (-1.0, 0.95)
GREY = "#9A98A6"


def leafpile(f, name, w, h, seed):
    s = Svg(w, h)
    cols = ["#E8893C", "#D9583C", "#F2B33D", "#B86B3A", "#8FB84A"]
    s.add(path(f"M10,{h - 8} Q{w * 0.2},{h * 0.3} {w * 0.5},{h * 0.22} Q{w * 0.8},{h * 0.3} {w - 10},{h - 8} Z", "#C8743A", False))
    for i in range(26):
        x = 24 + (i * 53 + seed * 17) % (w - 48)
        y = h * 0.35 + ((i * 37 + seed * 11) % int(h * 0.55))
        s.add(ellipse(x, y, 20, 11, cols[(i + seed) % 5], True, 4, rot=(i * 47) % 180))
    return s.save(f, name)


def art(f):
    far = [ellipse(X(x), Y(y), rx, ry, mix(PAL["leaf"], PAL["sky"], 0.45), False) for x, y, rx, ry in
           [(-11, 0.6, 260, 160), (-7, 0.4, 200, 130), (7, 0.5, 240, 150), (11.5, 0.6, 220, 140)]]
    trunk = [tube(f"M{X(1.2)},{Y(-1.6)} Q{X(1.0)},{Y(1)} {X(1.3)},{Y(4.5)}", PAL["wood"], 110),
             tube(f"M{X(1.6)},{Y(-0.6)} Q{X(2.3)},{Y(-0.7)} {X(3.0)},{Y(-0.5)}", PAL["wood"], 26)]
    crown = [ellipse(X(x), Y(y), rx, ry, c, False) for x, y, rx, ry, c in
             [(-1.2, 3.6, 240, 170, PAL["leaf"]), (1.4, 4.3, 300, 190, PAL["leaf"]), (3.6, 3.4, 230, 160, PAL["leaf"]),
              (0.2, 4.9, 240, 140, mix(PAL["leaf"], "#FFFFFF", 0.15)), (2.8, 5.0, 220, 130, mix(PAL["leaf"], "#FFFFFF", 0.15))]]
    backdrop(f, "garden", -1.6, PAL["sky"], PAL["grass"], far + trunk + crown)
    leafpile(f, "leaves", 200, 130, 1)
    leafpile(f, "leaves2", 200, 130, 3)
    s = Svg(300, 230, (0.5, 0.02))
    s.box(20, 70, 260, 150, PAL["wood"], 10)
    s.add(path("M4,80 L150,6 L296,80 Z", PAL["red"]), rect(170, 110, 70, 60, PAL["sky"], 8), line("M205,110 L205,170 M170,140 L240,140", INK, 5),
          rect(34, 100, 80, 120, "#6A4A32", 10))
    s.add(rect(0, 210, 300, 20, shade(PAL["wood"]), 6))
    s.save(f, "house")
    s = Svg(200, 40, (0.5, 0.5))
    s.box(6, 6, 188, 28, PAL["wood"], 6)
    s.save(f, "deck")
    s = Svg(110, 90)
    for i in range(3):
        s.add(ellipse(55, 26 + 20 * i, 46, 14, "#C9A46A", True, 5))
    s.add(tube("M20,20 L90,70", "#A07840", 5))
    s.save(f, "bundle")
    s = Svg(90, 470, (0.5, 1))
    s.add(line("M20,6 L20,466", INK, 12), line("M70,6 L70,466", INK, 12), line("M20,6 L20,466", "#C9A46A", 6), line("M70,6 L70,466", "#C9A46A", 6))
    for i in range(9):
        s.add(rect(10, 40 + 50 * i, 70, 14, PAL["wood"], 6))
    s.save(f, "ladder")
    for name, eyes, mouth in (("cat", "M50,46 L62,50 M90,46 L78,50", "M60,66 Q70,60 80,66"),
                              ("cat_happy", "M50,50 Q56,44 62,50 M78,50 Q84,44 90,50", "M60,66 Q70,74 80,66")):
        s = Svg(150, 140, (0.5, 0.05))
        s.add(tube("M120,120 Q150,90 136,50", GREY, 12))
        s.ball(70, 96, 44, GREY)
        s.ball(70, 50, 38, GREY)
        s.add(path("M40,24 L44,0 L60,18 Z", GREY, True, 5), path("M100,24 L96,0 L80,18 Z", GREY, True, 5),
              line(eyes, INK, 5), line(mouth, INK, 4), ellipse(70, 60, 6, 4, PAL["pink"], False))
        s.save(f, name)
    s = Svg(120, 90, (0.3, 0.1))
    s.add(path("M10,84 Q0,20 60,14 Q110,10 106,50 Q80,30 60,50 Q40,70 40,84 Z", "#C9743A", True, 6))
    s.save(f, "tail")
    s = Svg(120, 130, (0.1, 0.02))
    s.add(tube("M12,126 L12,10", PAL["wood"], 6), path("M14,10 L110,34 L14,60 Z", PAL["yellow"]), circle(48, 35, 10, PAL["red"], False))
    s.save(f, "flag")


def build(f):
    art(f)
    L, sk = start(N, "Treehouse", 'Level 57, "Treehouse": rub the leaves off the rope ladder (the pile with the squirrel\'s tail is a\n'
              'decoy), the ladder onto the hook that shows, the cat out of the doorway, then a tap on the ladder.',
                  'Level 57, "Treehouse": a boy under his treehouse. The rope ladder lies under one pile of leaves (the other\n'
                  'is a squirrel\'s bed), its hook shows once it is found, the cat must come out of the doorway before he\n'
                  'can go in, and up he climbs to fly his flag. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("house", "root", 0.9, 0.85)
    b("hook", "root", *HOOK)
    b("ladder", "root", HOOK[0], HOOK[1] + 0.05)
    b("catOut", "root", 2.55, -0.55)
    b("bundle", "root", -0.6, -3.35)
    b("tail", "root", 2.05, -3.3)
    b("flag", "house", 1.2, 2.05)
    b("heart", "root", -1.0, 2.6)
    ch = Character(sk, f, "boy", (-2.3, -3.7), 0.72, shirt=PAL["red"], legs=PAL["blue"], hair=PAL["hair"])
    s = sk.slot
    s("garden", "root", "garden")
    s("house", "house", "house")
    s("deck", "root", ("deck", {"x": -0.75, "y": 0.9}))
    s("flag", "flag", "flag", None)
    s("hookGlow", "hook", ("glow", {"scaleX": 0.5, "scaleY": 0.5}), None)
    s("ladder", "ladder", "ladder", None)
    s("catOut", "catOut", {"a": "cat", "happy": "cat_happy"}, None)
    s("tail", "tail", "tail")
    s("bundle", "bundle", "bundle")
    ch.slots_back()
    ch.slots_front()
    s("heart", "heart", "heart", None)
    glow(f, "glow", "#FFF3A8", 0.9)

    def st(k):
        return state(ch, "worried" if k == 0 else ("lookU" if k < 4 else "happy"), "worried" if k == 0 else "smile",
                     "a" if k == 0 else None, bundle="a" if k < 2 else None, hookGlow="a" if k == 1 else None,
                     ladder="a" if k >= 2 else None, catOut=None if k < 3 else ("a" if k == 3 else "happy"),
                     flag="a" if k >= 4 else None, heart=None)

    boy = ch.bones["root"]
    a = sk.anim("Begin", 1.6, st(0))
    a.move(boy, (0, -2.5, 0), (0.8, 0, 0)).hop(boy, 0.8, 0.15, 0.35)
    ch.face(a, 0.2, "happy", "smile")
    ch.face(a, 1.0, "lookU", "o")
    ch.face(a, 1.3, "worried", "worried")
    a.sound(0.9, 1)
    a.wobble("tail", 1.2, 10, 0.4)
    L.sounds["Begin"] = [7]

    def cat_idle(a, d):
        pass

    a = sk.anim("Idle", 2.0, st(0))
    ch.worried(a, 2.0)
    cat_idle(a, 2.0)
    a.sway("tail", 2.0, 6)
    a = sk.anim("IdleToIdle1", 1.0, st(0))
    a.squash("bundle", 0.05, 0.2, 0.4).sound(0.05, 1)
    a.att("hookGlow", (0.5, "a")).pop("hook", "hookGlow", 0.5).sound(0.5, 2)
    ch.face(a, 0.3, "wide", "o")
    ch.face(a, 0.7, "lookU", "smile")
    cat_idle(a, 1.0)
    L.sounds["IdleToIdle1"] = [12, 18]
    a = sk.anim("Idle1", 2.0, st(1))
    ch.looking(a, 2.0, "lookU", "armR", 120)
    cat_idle(a, 2.0)
    a.scale("hook", (0, 1, 1), (1.0, 1.3, 1.3), (2.0, 1, 1))
    a = sk.anim("Idle1ToIdle2", 1.0, st(1))
    a.att("hookGlow", (0.05, None)).scale("ladder", (0.05, 1, 0.1), (0.6, 1, 1.08, OVER), (0.8, 1, 1)).sound(0.05, 1)
    ch.cheer(a, 0.35, 0.55)
    cat_idle(a, 1.0)
    L.sounds["Idle1ToIdle2"] = [4]
    a = sk.anim("Idle2", 2.0, st(2))
    ch.worried(a, 2.0, sweat=False)
    a.att(ch.p + "Eyes", (0, "lookU"), (1.0, "worried"))
    a.sway("ladder", 2.0, 1.5)
    a = sk.anim("Idl2eToIdle3", 0.9, st(2))
    a.att("catOut", (0.02, "a")).squash("catOut", 0.05, 0.2, 0.35).sound(0.05, 1)
    ch.face(a, 0.3, "happy", "smile")
    L.sounds["Idl2eToIdle3"] = [7]
    a = sk.anim("Idle3", 2.0, st(3))
    ch.looking(a, 2.0, "lookU", "armR", 140)
    a.sway("catOut", 2.0, 3).sway("ladder", 2.0, 1.5)
    top = (2.4, 4.7)
    a = sk.anim("FinishToWin", 1.5, st(3))
    a.move(boy, (0, 0, 0), (0.25, 1.3, 0.3), (0.9, 1.3, 4.7), (1.1, *top))
    a.rot(ch.bones["armL"], (0.25, -12), (0.4, -160), (0.55, -120), (0.7, -160), (0.85, -120), (1.0, -12))
    a.rot(ch.bones["armR"], (0.25, 12), (0.4, 120), (0.55, 160), (0.7, 120), (0.85, 160), (1.0, 12))
    a.sound(0.3, 1).sound(0.6, 1)
    a.pop("flag", "flag", 1.1).sound(1.1, 2)
    ch.face(a, 1.1, "happy", "happy")
    a.att("catOut", (1.2, "happy")).att("heart", (1.2, "a")).sound(1.2, 3)
    L.sounds["FinishToWin"] = [20, 22, 7]
    a = sk.anim("Win", 1.5, st(4))
    a.move(boy, (0, *top), (0.75, top[0], top[1] + 0.1), (1.5, *top))
    ch.face(a, 0, "happy", "happy")
    a.rot(ch.bones["armR"], (0, 140), (0.375, 160), (0.75, 140), (1.125, 160), (1.5, 140))
    a.sway("flag", 0.75, 6, reps=2).sway("catOut", 1.5, 5).sway("ladder", 1.5, 1.5)
    a.att("heart", (0, "a")).move("heart", (0, 0, 0), (1.5, 0.2, 0.6)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00"))
    a.sound(0.1, 1)
    L.sounds["Win"] = [26]

    L.erase("Leaves", [("Leaves", "leaves", -0.6, -3.3, 2.0, 1.3, True), ("Squirrel", "leaves2", 2.1, -3.35, 2.0, 1.3, False)],
            (0.75, -3.35, 4.8, 1.4), "The leaves off the ladder, the squirrel's bed left alone", brush=0.6)
    L.drag("Ladder", "bundle", (-0.6, -3.35), 0.62, (*HOOK, 0.62), "The ladder onto the hook", hidden=True, order=5)
    L.outof("Cat", "cat", (0.15, 1.62), 0.66, (0.15, 1.6, 1.3, 1.4), (2.55, -0.3), "The cat out of the doorway", release=(2.55, -0.2),
            sprite_at=(0, -0.62))
    L.tap("Climb", (HOOK[0], -1.4), ("box", 1.3, 2.6), "the ladder")
    L.zoom = (0.8, 0.6)
    return L, sk


DOC = dict(
    kinds="a rub with a decoy that uncovers the piece and its target, a drag, an out-of drag, a tap",
    intro=("A boy stands under his treehouse. Its rope ladder is gone, and a grey cat sits in the doorway up there. Two\n"
           "piles of autumn leaves lie on the lawn; a squirrel's tail pokes out of the right one. Punchline: up he climbs\n"
           "and flies his flag from the roof, and the cat, now on its branch, grins."),
    anims={"Begin": "the boy runs in and looks up: no ladder, and the cat in his doorway; he frets", "Idle": "fretting; the squirrel's tail sways",
           "IdleToIdle1": "the ladder bundle jolts out of the leaves; a glow pops up at the deck's hook", "Idle1": "he points up at the hook, which glows",
           "Idle1ToIdle2": "the ladder unrolls from the hook to the grass; he cheers", "Idle2": "he frets at the cat in the doorway; the ladder sways",
           "Idl2eToIdle3": "the cat lands on the branch at the right", "Idle3": "he points up; the cat sways on its branch",
           "FinishToWin": "he climbs the ladder hand over hand onto the deck; the flag pops up on the roof; the cat grins, a heart",
           "Win": "he waves on the deck, the flag flutters, the cat sways"},
    notes=["The rope ladder (step 2's piece) lies under the left pile's cover from the start; the right pile is a `FalseErase` decoy: the squirrel's bed.",
           "The hook's target (`obj_interacable` 0) shows only once the leaves are rubbed away.",
           "The cat is the out-of drag's piece; dropped off the doorway it is gone and the scene draws it on the branch."])
