"""Level 58, "Flat battery": a little robot has run down; the one free socket is not a socket at all."""
from art import Svg, backdrop, circle, ellipse, path, line, rect, tube, shade, light, PAL, INK, X, Y, mix
from sk import Skeleton, OVER
from tpl import Level
from levels.common import start

N = 58
SOCKET = (-0.9, -0.9)
FAKE = (0.3, -1.2)
BOLT = [(2.3, -1.75), (0.8, -2.15), (2.3, -2.55), (0.8, -2.95), (2.3, -3.3)]
TEAL = PAL["teal"]


def socket_art(s, x, y):
    s.add(rect(x - 40, y - 40, 80, 80, PAL["white"], 14), line(f"M{x - 12},{y - 14} L{x - 12},{y + 6}", INK, 8),
          line(f"M{x + 12},{y - 14} L{x + 12},{y + 6}", INK, 8))


def art(f):
    paper = "#F6E7C8"
    stripes = [rect(X(x), 0, 60, Y(-1.6), mix(paper, PAL["orange"], 0.12), 0, False) for x in range(-15, 15)]
    backdrop(f, "room", -1.6, paper, "#B9875A", stripes + [rect(0, Y(-1.6) - 34, 3000, 34, PAL["white"], 0, True),
                                                       *[line(f"M{X(x)},{Y(-1.6)} L{X(x + 0.6)},{Y(-7)}", shade("#B9875A", 0.1), 6) for x in range(-15, 15, 2)]])
    s = Svg(100, 100)
    socket_art(s, 50, 50)
    s.save(f, "socket")
    s = Svg(120, 110)
    s.add(rect(10, 10, 80, 80, PAL["white"], 14), line("M38,36 L38,56", INK, 8), line("M62,36 L62,56", INK, 8),
          path("M86,74 Q116,84 110,104", "none", True, 6), line("M86,74 Q116,84 110,104", "#C9A7A0", 4))
    s.save(f, "fake")
    s = Svg(120, 110)
    s.add(rect(10, 10, 80, 80, PAL["white"], 14), ellipse(38, 46, 10, 12, INK, False), ellipse(62, 46, 10, 12, INK, False),
          circle(41, 42, 3, "#FFFFFF", False), circle(65, 42, 3, "#FFFFFF", False), path("M86,74 Q116,84 110,104", "none", True, 6),
          line("M86,74 Q116,84 110,104", "#C9A7A0", 4))
    s.save(f, "fake_eyes")
    s = Svg(90, 70)
    s.add(rect(10, 10, 50, 50, PAL["red"], 10), line("M60,22 L82,22 M60,46 L82,46", "#C9D0DC", 8))
    s.save(f, "plug_red")
    s = Svg(90, 70)
    s.add(rect(10, 10, 50, 50, PAL["yellow"], 10), line("M60,22 L82,22 M60,46 L82,46", "#C9D0DC", 8))
    s.save(f, "plug_yellow")
    s = Svg(220, 160, (0.5, 0.02))
    s.box(10, 30, 200, 126, "#C9D0DC", 30)
    s.add(rect(50, 14, 40, 30, "#E9C08A", 6), rect(130, 14, 40, 30, "#E9C08A", 6), rect(170, 80, 16, 40, INK, 6))
    s.save(f, "toaster")
    s = Svg(300, 40, (0.5, 1))
    s.box(6, 6, 288, 28, PAL["wood"], 8)
    s.save(f, "table")
    # the robot: a round box body with a chest screen, a dome head with a screen face, an antenna ball
    s = Svg(280, 240, (0.5, 0.02))
    s.add(ellipse(70, 226, 40, 14, INK, False), ellipse(210, 226, 40, 14, INK, False))
    s.box(20, 14, 240, 210, TEAL, 50)
    s.add(rect(66, 50, 148, 130, "#23324A", 20))
    s.save(f, "rbody")
    Svg(170, 150).add(path("M100,8 L40,78 L96,78 L66,142 L138,58 L84,58 L112,8 Z", "none", True, 5)).save(f, "bolt_ghost")
    Svg(170, 150).add(path("M100,8 L40,78 L96,78 L66,142 L138,58 L84,58 L112,8 Z", PAL["yellow"], True, 6)).save(f, "bolt")
    s = Svg(230, 180, (0.5, 0.05))
    s.blob('<path d="M20,176 Q20,20 115,14 Q210,20 210,176 Z" fill="{fill}" {stroke}/>', TEAL,
           '<rect x="150" y="0" width="100" height="200" fill="' + shade(TEAL) + '"/>', None)
    s.add(rect(44, 66, 142, 84, "#23324A", 20))
    s.save(f, "rhead")
    Svg(140, 60).add(line("M30,34 L54,34 M86,34 L110,34", "#6B7A90", 8)).save(f, "reyes_off")
    Svg(140, 60).add(ellipse(42, 30, 12, 14, "#7FF0C8", False), ellipse(98, 30, 12, 14, "#7FF0C8", False)).save(f, "reyes_on")
    Svg(140, 60).add(line("M28,38 Q42,18 56,38", "#7FF0C8", 7), line("M84,38 Q98,18 112,38", "#7FF0C8", 7)).save(f, "reyes_happy")
    s = Svg(50, 110, (0.5, 0.02))
    s.add(tube("M25,106 L25,40", "#9EA7B8", 8), circle(25, 26, 18, "#F05A5A"))
    s.save(f, "antenna")
    s = Svg(50, 110, (0.5, 0.02))
    s.add(tube("M25,106 L25,40", "#9EA7B8", 8), circle(25, 26, 22, "#FFE066"), circle(25, 26, 14, "#FFFFFF", False, op=0.7))
    s.save(f, "antenna_on")
    s = Svg(140, 60)
    s.add(rect(8, 10, 112, 40, PAL["white"], 8), rect(120, 22, 10, 16, INK, 3), rect(16, 18, 24, 24, PAL["red"], 4))
    s.save(f, "batt_low")
    s = Svg(140, 60)
    s.add(rect(8, 10, 112, 40, PAL["white"], 8), rect(120, 22, 10, 16, INK, 3), rect(16, 18, 96, 24, PAL["green"], 4))
    s.save(f, "batt_full")
    s = Svg(90, 80, (0.5, 0.1))
    s.ball(45, 48, 26, "#B8B2AA")
    s.add(circle(28, 26, 12, "#B8B2AA"), circle(62, 26, 12, "#B8B2AA"), circle(38, 46, 4, INK, False), circle(54, 46, 4, INK, False),
          circle(46, 56, 4, PAL["pink"], False))
    s.save(f, "mouse")


def build(f):
    art(f)
    L, sk = start(N, "Flat battery", 'Level 58, "Flat battery": the toaster\'s plug out of the socket, the robot\'s plug into it (the\n'
              'free "socket" by the robot is a mouse\'s door: a wrong drop), the bolt traced on its chest, its antenna.',
                  'Level 58, "Flat battery": a little robot has run flat. The only socket feeds the toaster; the free one by\n'
                  'the robot is a mouse\'s front door. Out with the toaster, in with the robot, a bolt on its chest, and it\n'
                  'wakes to make toast for everyone, the mouse too. World units, the origin at the centre of the screen.', f)
    b = sk.bone
    b("socket", "root", *SOCKET)
    b("fake", "root", *FAKE)
    b("mouse", "fake", 0.2, -0.45)
    b("table", "root", -2.5, -1.75)
    b("toaster", "table", 0, 0)
    b("toast", "toaster", -0.3, 0.5)
    b("tplugIn", "socket", 0.2, 0)
    b("tplugOut", "root", -1.9, -3.5, rot=-30)
    b("rplugIn", "socket", 0.2, 0)
    b("cable", "root", -0.075, -1.9, rot=122)
    b("robot", "root", 1.5, -3.75)
    b("rbody", "robot", 0, 0)
    b("rhead", "rbody", 0, 2.3)
    b("ant", "rhead", 0, 1.65)
    b("batt", "rhead", -1.2, 1.3)
    b("bolt", "root", 1.52, -2.4)
    b("armL", "rbody", -1.3, 1.3, rot=-20)
    b("armR", "rbody", 1.3, 1.3, rot=20)
    b("heart", "rhead", -1.3, 1.4)
    s = sk.slot
    s("room", "root", "room")
    s("socket", "socket", "socket")
    s("fake", "fake", {"a": "fake", "eyes": "fake_eyes"})
    s("mouse", "mouse", "mouse", None)
    s("tableShadow", "table", ("Common/shadow", {"y": -0.2, "width": 2.6, "height": 0.3}))
    s("table", "table", "table")
    s("toast", "toast", ("Common/pixel", {"width": 0.36, "height": 0.3}), None, color="#D9A35F")
    s("toaster", "toaster", "toaster")
    s("tplugIn", "tplugIn", "plug_red", None)
    s("tplugOut", "tplugOut", "plug_red", None)
    s("rplugIn", "rplugIn", "plug_yellow", None)
    s("cable", "cable", ("Common/pixel", {"width": 2.36, "height": 0.09}), None, color="#3B2A20")
    s("robotShadow", "robot", ("Common/shadow", {"width": 2.8, "height": 0.4}))
    s("armL", "armL", ("Common/pixel", {"width": 0.22, "height": 0.9, "y": -0.45}), color=TEAL)
    s("armR", "armR", ("Common/pixel", {"width": 0.22, "height": 0.9, "y": -0.45}), color=TEAL)
    s("rbody", "rbody", "rbody")
    s("boltGhost", "bolt", "bolt_ghost", None)
    s("bolt", "bolt", "bolt", None)
    s("rhead", "rhead", "rhead")
    s("reyes", "rhead", {"off": ("reyes_off", {"y": 0.72}), "on": ("reyes_on", {"y": 0.72}), "happy": ("reyes_happy", {"y": 0.72})}, "off")
    s("ant", "ant", {"a": "antenna", "on": "antenna_on"})
    s("batt", "batt", {"low": "batt_low", "full": "batt_full"}, "low")
    s("heart", "heart", "heart", None)

    def st(k):
        return {"tplugIn": None, "tplugOut": "a" if k >= 1 else None, "rplugIn": "a" if k >= 2 else None, "cable": "a" if k >= 2 else None, "boltGhost": "a" if k == 2 else None,
                "bolt": "a" if k >= 3 else None, "reyes": "off" if k < 4 else "happy", "ant": "a" if k < 4 else "on",
                "batt": "low" if k < 3 else "full", "fake": "a", "mouse": "a" if k >= 4 else None, "toast": None, "heart": None}

    def slump(a, d):
        a.rot("rhead", (0, -8), (d / 2, -12), (d, -8)).rot("ant", (0, 20), (d / 2, 28), (d, 20))
        a.color("batt", (0, "#FFFFFFFF"), (d / 4, "#FFFFFF55"), (d / 2, "#FFFFFFFF"), (3 * d / 4, "#FFFFFF55"), (d, "#FFFFFFFF"))

    a = sk.anim("Begin", 1.6, st(0))
    a.rot("rhead", (0, 0), (0.6, 0), (1.2, -8)).rot("ant", (0, 0), (0.6, 0), (1.2, 20)).sound(0.1, 1)
    a.att("reyes", (0, "on"), (0.4, "off"), (0.5, "on"), (0.8, "off")).att("batt", (0, "low")).sound(0.8, 2)
    a.rot("armL", (0.6, -20), (1.2, -5)).rot("armR", (0.6, 20), (1.2, 5))
    a.scale("batt", (0.9, 1, 1), (1.05, 1.3, 1.3), (1.2, 1, 1))
    L.sounds["Begin"] = [25, 5]
    a = sk.anim("Idle", 2.0, st(0))
    slump(a, 2.0)
    a.wobble("toaster", 1.2, 4, 0.5)
    a = sk.anim("IdleToIdle1", 0.8, st(0))
    a.att("tplugOut", (0.02, "a")).squash("tplugOut", 0.05, 0.2, 0.3).sound(0.05, 1)
    a.scale("toaster", (0.05, 1, 1), (0.2, 1.05, 0.95), (0.4, 1, 1))
    slump(a, 0.8)
    L.sounds["IdleToIdle1"] = [24]
    a = sk.anim("Idle1", 2.0, st(1))
    slump(a, 2.0)
    a.wobble("socket", 0.5, 5, 0.5).move("fake", (0, 0, 0), (1.0, 0, 0.02), (2.0, 0, 0))
    a = sk.anim("Idle1ToIdle2", 0.9, st(1))
    a.pop("rplugIn", "rplugIn", 0.02).att("cable", (0.02, "a")).sound(0.05, 1)
    a.att("boltGhost", (0.4, "a")).color("boltGhost", (0.4, "#FFFFFF00"), (0.8, "#FFFFFFFF")).att("reyes", (0.3, "on"), (0.5, "off"))
    slump(a, 0.9)
    L.sounds["Idle1ToIdle2"] = [17]
    a = sk.anim("Idle2", 2.0, st(2))
    slump(a, 2.0)
    a.color("boltGhost", (0, "#FFFFFFFF"), (1.0, "#FFFFFF66"), (2.0, "#FFFFFFFF"))
    a = sk.anim("Idl2eToIdle3", 1.0, st(2))
    a.att("boltGhost", (0.05, None)).pop("bolt", "bolt", 0.05).sound(0.05, 1)
    a.att("batt", (0.5, "full")).squash("batt", 0.5, 0.3, 0.3).sound(0.5, 2)
    a.rot("rhead", (0.5, -8), (0.9, 0)).rot("ant", (0.5, 20), (0.9, 0)).att("reyes", (0.6, "on"))
    L.sounds["Idl2eToIdle3"] = [17, 25]
    a = sk.anim("Idle3", 2.0, st(3))
    a.att("reyes", (0, "on"), (1.6, "off"), (1.7, "on")).wobble("ant", 0.3, 12, 0.5).wobble("ant", 1.2, 12, 0.5)
    a.scale("bolt", (0, 1, 1), (1.0, 1.1, 1.1), (2.0, 1, 1)).breathe("rbody", 2.0, 0.02)
    a = sk.anim("FinishToWin", 1.5, st(3))
    a.att("ant", (0.05, "on")).squash("ant", 0.05, 0.3, 0.3).sound(0.05, 1)
    a.att("reyes", (0.3, "happy")).hop("robot", 0.3, 0.35, 0.5)
    a.rot("armL", (0.3, -20), (0.55, -150), (1.5, -150)).rot("armR", (0.3, 20), (0.55, 150), (1.5, 150))
    a.att("toast", (0.8, "a")).move("toast", (0.8, 0, 0), (1.0, 0, 0.8), (1.2, 0, 0.2)).sound(0.8, 2)
    a.att("fake", (0.95, "eyes")).att("mouse", (1.0, "a")).pop("mouse", "mouse", 1.0).sound(1.05, 3)
    L.sounds["FinishToWin"] = [18, 15, 20]
    a = sk.anim("Win", 1.5, st(4))
    a.att("fake", (0, "eyes")).att("toast", (0, "a")).att("heart", (0, "a"))
    a.move("toast", (0, 0, 0.2), (0.4, 0, 0.9), (0.75, 0, 0.2), (1.1, 0, 0.9), (1.5, 0, 0.2))
    a.rot("armL", (0, -150), (0.375, -120), (0.75, -150), (1.125, -120), (1.5, -150))
    a.rot("armR", (0, 150), (0.375, 120), (0.75, 150), (1.125, 120), (1.5, 150))
    a.rot("rhead", (0, -6), (0.75, 6), (1.5, -6)).hop("mouse", 0, 0.15, 0.75).hop("mouse", 0.75, 0.15, 0.75)
    a.move("heart", (0, 0, 0), (1.5, 0.1, 0.6)).color("heart", (0, "#FFFFFFFF"), (1.1, "#FFFFFFFF"), (1.5, "#FFFFFF00")).sound(0.1, 1)
    L.sounds["Win"] = [25]

    L.outof("Toaster", "plug_red", (SOCKET[0] + 0.2, SOCKET[1]), 0.62, (SOCKET[0], SOCKET[1], 1.3, 1.3), (-1.9, -3.5),
            "The toaster's plug out of the socket", release=(-1.9, -3.3))
    L.drag("Plug", "plug_yellow", (0.25, -3.35), 0.62, (*SOCKET, 0.6), "The robot's plug into the socket (the free one is a mouse's door)",
           rope=(0.55, -2.9), decoys=[(*FAKE, 0.6)])
    L.draw("Bolt", BOLT, "The bolt on its chest", radius=0.3)
    L.tap("Antenna", (1.5, 0.95), ("circle", 0.62), "the antenna")
    L.zoom = (0.9, -2.0)
    return L, sk


DOC = dict(
    kinds="an out-of drag, a rope drag where the obvious socket is wrong, a zigzag stroke, a tap",
    intro=("A little teal robot has run flat in a striped room: its eyes are dark lines and its battery blinks red. The one\n"
           "wall socket feeds the toaster on the table; right beside the robot is a second socket, with a little grey tail\n"
           "poking out under it. The robot's yellow plug lies on the floor. Punchline: charged, the robot makes toast for\n"
           "everyone, and the 'socket' opens its eyes: it is a mouse's front door, and the mouse comes out for toast too."),
    anims={"Begin": "the robot's eyes flicker and go out, its head and antenna droop; the battery blinks low", "Idle": "slumped; the battery blinks; the toaster wobbles",
           "IdleToIdle1": "the toaster's plug drops onto the floor", "Idle1": "slumped; the empty socket wobbles",
           "Idle1ToIdle2": "the robot's plug pops into the socket with its cable; the eyes flicker; a dashed bolt fades in on its chest",
           "Idle2": "the dashed bolt breathes", "Idl2eToIdle3": "the bolt lights up, the battery fills with a squash, the robot sits up and its eyes open",
           "Idle3": "the robot breathes and blinks; the antenna wobbles to be pressed",
           "FinishToWin": "the antenna lights, the robot hops with its arms up; toast pops up; the fake socket opens its eyes and a mouse pops out",
           "Win": "toast pops up again and again, the robot dances, the mouse hops, a heart"},
    notes=["The obvious move is wrong: the free socket by the robot is a second \"TargetDrop\" no step names (a mouse's door), so the plug let go "
           "there is a wrong drop and flies home; the toaster must come out of the real socket first.",
           "The robot's plug is a `OnePoint` rope drag: the cable runs from the robot's side while it is carried; once in, the scene draws it."])
