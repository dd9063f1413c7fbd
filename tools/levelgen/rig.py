"""A small character any level can stand up: feet at its bone, a body, a big round head with slot faces, two
mitten arms; and the moods it plays (worried fidgeting, pointing, cheering)."""
from art import Svg, circle, ellipse, path, line, tube, rect, shade, light, INK, face_parts, PAL


def head_art(folder, name, skin, hair=None, style="tuft", ears=True, extra=()):
    s = Svg(220, 220, (0.5, 0.06))
    if style == "pigtails" and hair:
        s.add(circle(26, 96, 24, hair), circle(194, 96, 24, hair))
    if ears:
        s.add(circle(30, 122, 15, skin), circle(190, 122, 15, skin))
    s.ball(110, 118, 80, skin)
    s.add(ellipse(68, 150, 14, 8, "#F05A5A", False, op=0.35), ellipse(152, 150, 14, 8, "#F05A5A", False, op=0.35))
    if hair and style in ("tuft", "pigtails"):
        s.add(path("M34,104 C38,60 70,36 110,36 C150,36 182,60 186,104 C170,90 150,84 132,92 C124,76 104,74 96,88 C74,82 50,90 34,104 Z", hair))
    elif hair == "cap":
        pass
    s.add(*extra)
    return s.save(folder, name)


def body_art(folder, name, color, w=150, h=150, trim=None):
    s = Svg(w + 20, h + 20, (0.5, 0.05))
    d = f"M{w * 0.28 + 10},10 L{w * 0.72 + 10},10 Q{w + 6},{h * 0.7} {w + 6},{h + 4} Q{w / 2 + 10},{h + 14} 14,{h + 4} Q14,{h * 0.7} {w * 0.28 + 10},10 Z"
    s.shape(d, color, 0.3, bounds=(10, 10, w + 10, h + 10))
    if trim:
        s.add(line(f"M{w * 0.3 + 10},18 Q{w / 2 + 10},40 {w * 0.7 + 10},18", trim, 8))
    return s.save(folder, name)


def arm_art(folder, name, color, skin, length=105):
    s = Svg(60, length + 40, (0.5, 1 - 14 / (length + 40)))
    s.add(tube(f"M30,14 L30,{length - 8}", color, 20))
    s.ball(30, length + 6, 19, skin, 6)
    return s.save(folder, name)


def leg_art(folder, name, color, shoe=INK):
    s = Svg(50, 80, (0.5, 0.9))
    s.add(tube("M25,8 L25,56", color, 16), ellipse(27, 64, 18, 11, shoe, True, 5))
    return s.save(folder, name)


class Character:
    """Bones p, p+'Body', p+'Head', p+'ArmL', p+'ArmR'; slots armL, legs, body, head, eyes, mouth, extras, armR."""

    def __init__(self, sk, folder, p, at, scale=1.0, skin=PAL["skin"], shirt=PAL["blue"], hair=PAL["hair"], style="tuft",
                 legs=PAL["blue"], head_extra=(), hat=None, body_w=150, body_h=150, face_y=0.98, eye_gap=52):
        self.p, self.sk = p, sk
        n = sk.level
        face_parts(folder, eye_gap=eye_gap)
        head_art(folder, p + "_head", skin, hair, style, extra=head_extra)
        body_art(folder, p + "_body", shirt, body_w, body_h)
        arm_art(folder, p + "_arm", shirt, skin)
        leg_art(folder, p + "_leg", legs)
        bh = body_h / 100
        sk.bone(p, "root", at[0], at[1], sx=scale, sy=scale)
        sk.bone(p + "LegL", p, -0.28, 0.62)
        sk.bone(p + "LegR", p, 0.28, 0.62)
        sk.bone(p + "Body", p, 0, 0.55)
        sk.bone(p + "Head", p + "Body", 0, bh - 0.05)
        sk.bone(p + "ArmL", p + "Body", -body_w / 200 + 0.12, bh - 0.22, rot=-12)
        sk.bone(p + "ArmR", p + "Body", body_w / 200 - 0.12, bh - 0.22, rot=12)
        sk.bone(p + "Sweat", p + "Head", -0.85, 1.35)
        self.bones = dict(root=p, body=p + "Body", head=p + "Head", armL=p + "ArmL", armR=p + "ArmR", sweat=p + "Sweat")
        self.face_y = face_y
        self.hat = hat

    def slots_back(self):
        sk, p = self.sk, self.p
        sk.slot(p + "Shadow", p, ("Common/shadow", {"width": 1.6, "height": 0.3}))
        sk.slot(p + "ArmL", p + "ArmL", p + "_arm")
        sk.slot(p + "LegL", p + "LegL", p + "_leg")
        sk.slot(p + "LegR", p + "LegR", p + "_leg")

    def slots_front(self, extras=()):
        sk, p, fy = self.sk, self.p, self.face_y
        sk.slot(p + "Body", p + "Body", p + "_body")
        sk.slot(p + "Head", p + "Head", p + "_head")
        sk.slot(p + "Eyes", p + "Head", {k: ("eyes_" + k, {"y": fy}) for k in
                                          ("open", "worried", "wide", "happy", "closed", "lookL", "lookR", "lookU")}, "open")
        sk.slot(p + "Mouth", p + "Head", {k: ("mouth_" + k, {"y": fy - 0.5}) for k in
                                           ("smile", "happy", "worried", "flat", "o", "open")}, "smile")
        if self.hat:
            img, place = self.hat
            sk.slot(p + "Hat", p + "Head", (img, place))
        for e in extras:
            e()
        sk.slot(p + "Sweat", p + "Sweat", "sweat", None)
        sk.slot(p + "ArmR", p + "ArmR", p + "_arm")

    # ---- moods ----
    def face(self, a, t, eyes=None, mouth=None):
        if eyes:
            a.att(self.p + "Eyes", (t, eyes))
        if mouth:
            a.att(self.p + "Mouth", (t, mouth))

    def worried(self, a, dur, sweat=True):
        """Fidgeting: breathing, looking about, hands wringing; a sweat drop."""
        b = self.bones
        a.breathe(b["body"], dur, 0.03)
        a.rot(b["head"], (0, 0), (dur * 0.25, 6), (dur * 0.5, 0), (dur * 0.75, -6), (dur, 0))
        a.rot(b["armL"], (0, -12), (dur * 0.5, -30), (dur, -12))
        a.rot(b["armR"], (0, 12), (dur * 0.5, 30), (dur, 12))
        self.face(a, 0, "worried", "worried")
        a.att(self.p + "Eyes", (dur * 0.25, "lookR"), (dur * 0.5, "worried"), (dur * 0.75, "lookL"), (dur * 0.9, "closed"), (dur * 0.95, "worried"))
        if sweat:
            a.att(self.p + "Sweat", (0, "a"))
            a.move(b["sweat"], (0, 0, 0), (dur * 0.8, 0, -0.3), (dur, 0, 0))

    def looking(self, a, dur, at="lookR", arm="armR", point=60):
        """Eager: eyes on the next thing, one arm pointing at it, a little bounce."""
        b = self.bones
        a.breathe(b["body"], dur, 0.03)
        self.face(a, 0, at, "smile")
        a.att(self.p + "Eyes", (dur * 0.85, "closed"), (dur * 0.92, at))
        base = 12 if arm == "armR" else -12
        sign = 1 if arm == "armR" else -1
        a.rot(b[arm], (0, base + sign * point), (dur * 0.5, base + sign * (point + 15)), (dur, base + sign * point))
        a.bob(b["root"], dur / 2, 0.06, reps=2)

    def cheer(self, a, t, d=0.7, hops=1):
        b = self.bones
        self.face(a, t, "happy", "happy")
        a.rot(b["armL"], (t, -12), (t + 0.2, -150), (t + d, -150))
        a.rot(b["armR"], (t, 12), (t + 0.2, 150), (t + d, 150))
        for i in range(hops):
            a.hop(b["root"], t + i * d / hops, 0.3, d / hops)

    def win_loop(self, a, dur):
        b = self.bones
        self.face(a, 0, "happy", "happy")
        a.hop(b["root"], 0, 0.25, dur / 2)
        a.hop(b["root"], dur / 2, 0.25, dur / 2)
        a.rot(b["armL"], (0, -140), (dur / 4, -160), (dur / 2, -140), (3 * dur / 4, -160), (dur, -140))
        a.rot(b["armR"], (0, 140), (dur / 4, 160), (dur / 2, 140), (3 * dur / 4, 160), (dur, 140))
