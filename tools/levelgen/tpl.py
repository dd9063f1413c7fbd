"""A level's template (Assets/Level/levelN.json) and its solution, from a list of steps."""
import json
import math

NAMES = ["IdleToIdle1", "Idle1ToIdle2", "Idl2eToIdle3", "Idle3ToIdle4"]
LOOPS = ["Idle", "Idle1", "Idle2", "Idle3", "Idle4"]
DRAG_LAYER, TARGET_LAYER, DRAW_LAYER = 8, 9, 10
LIFT = 0.3
INK_LIFT = 0.2


def _n(v):
    return round(v, 3)


def _hint_tap(ref, ring_scale=1.15, hand=(0.4, -0.65)):
    return {"name": "Hint", "active": False, "children": [
        {"name": "Ring", "position": [0, 0], "scale": ring_scale, "components": [
            {"type": "SpriteRenderer", "Sprite": "Art/Common/ring", "SortingOrder": 40, "Color": "#FFFFFFE6"},
            {"type": "TweenComponent", "kind": "Scale", "to": [_n(ring_scale * 1.18), _n(ring_scale * 1.18)], "duration": 0.45,
             "ease": "InOutSine", "loops": -1, "yoyo": True, "playOnEnable": True}]},
        {"name": "Hand", "position": list(hand), "rotation": 25, "components": [
            {"type": "SpriteRenderer", "Sprite": "Art/Common/hand", "SortingOrder": 41},
            {"type": "TweenComponent", "kind": "Move", "to": [-0.16, 0.22], "relative": True, "duration": 0.45,
             "ease": "InOutSine", "loops": -1, "yoyo": True, "playOnEnable": True}]}]}


def _collider(shape):
    if shape[0] == "circle":
        return {"type": "CircleCollider2D", "Radius": shape[1]}
    c = {"type": "BoxCollider2D", "Size": [shape[1], shape[2]]}
    if len(shape) > 3:
        c["Offset"] = list(shape[3])
    return c


class Level:
    def __init__(self, n, title, comment):
        self.n, self.title, self.comment = n, title, comment
        self.root = f"level{n}"
        self.steps, self.top, self.interactable = [], [], []
        self.sounds = {}
        self.zoom = (0, -1.2)
        self.durations = {}
        self.fireworks = None
        self.solution_notes = {}

    def ref(self, path):
        return {"ref": f"{self.root}/{path}"}

    # ---- steps ----
    def tap(self, name, at, shape, note="", ring=1.15, hand=(0.4, -0.65)):
        self.steps.append(dict(kind="tap", name=name, at=at, shape=shape, note=note, ring=ring, hand=hand))

    def drag(self, name, sprite, home, radius, target, note="", sprite_at=(0, 0), sprite_rot=0, order=4, decoys=(),
             hidden=False, animator="Animators/PieceWobble", release=None, scale=1, rope=None, rope_color="#3B2A20"):
        """A drag onto target (x, y, r); decoys are other tagged targets no step names: a drop there is wrong.
        hidden: the target waits inactive until the step before shows it (a rub that reveals it)."""
        self.steps.append(dict(kind="drag", name=name, sprite=sprite, home=home, radius=radius, target=target, note=note,
                               sprite_at=sprite_at, sprite_rot=sprite_rot, order=order, decoys=decoys, hidden=hidden,
                               animator=animator, release=release, scale=scale, rope=rope, rope_color=rope_color))

    def outof(self, name, sprite, home, radius, area, spot, note="", sprite_at=(0, 0), order=6, animator="Animators/PieceWobble",
              release=None):
        """A piece dragged off the forbidden area (cx, cy, w, h); the hint runs to spot; the solution lets go at release."""
        self.steps.append(dict(kind="outof", name=name, sprite=sprite, home=home, radius=radius, area=area, spot=spot,
                               note=note, sprite_at=sprite_at, order=order, animator=animator, release=release or spot))

    def erase(self, name, masks, box, note="", brush=0.6, percent=0.85, hint=None):
        """masks: (name, sprite, x, y, w, h, true) with w x h the cover's size in world units."""
        self.steps.append(dict(kind="erase", name=name, masks=masks, box=box, note=note, brush=brush, percent=percent,
                               hint=hint))

    def draw(self, name, points, note="", closed=False, speed=1.6, radius=0.24, hint_points=None):
        self.steps.append(dict(kind="draw", name=name, points=points, note=note, closed=closed, speed=speed, radius=radius,
                               hint_points=hint_points))

    # ---- building ----
    def _step_object(self, i, s):
        k = i + 1
        anim = NAMES[i] if i < len(self.steps) - 1 else ""
        base = {"type": "ObjectController", "indexOrder": k, "NameAnim": anim}
        node = {"name": s["name"]}
        if i > 0:
            node["active"] = False
        path = f"AllObject/{s['name']}"
        if s.get("reveal") is not None:
            base["index_target_isShow"] = [s["reveal"]]
            base["timeWaitShowOrHide"] = self.durations.get(anim, 1.0)
        if s["kind"] == "tap":
            node["position"] = list(s["at"])
            base.update(TypePlay="Click", HintClick=self.ref(path + "/Hint"))
            node["components"] = [base, _collider(s["shape"])]
            node["children"] = [_hint_tap(None, s["ring"], s["hand"])]
        elif s["kind"] in ("drag", "outof"):
            nm = s["name"]
            base.update(TypePlay="Drag", TypeDrag="Normal" if s["kind"] == "drag" else "OutOf",
                        Obj_drag=self.ref(path + "/Piece"), Target_drop=self.ref(nm + "Target"),
                        lineRenderer=self.ref("Rope"), layerMask_drag=1 << TARGET_LAYER, radiusCast_drag=0.3,
                        HandHint_drag=self.ref(nm + "Hand"), LineHint_drag=self.ref(nm + "Line"),
                        animObjDrag=self.ref(path + "/Piece"), UseAnimObjDragPop=True, UseAnimObjDragPop2time=True)
            if s.get("rope"):
                base.update(TypeDrag="LineRenderer", typeLinerenderer="OnePoint", lineRenderer=self.ref(nm + "Cable"),
                            startPosLineDrag=self.ref(nm + "CableStart"))
                self.top.append({"name": nm + "CableStart", "position": list(s["rope"])})
                self.top.append({"name": nm + "Cable", "components": [{"type": "LineRenderer", "Width": 0.09,
                                                                      "Color": s["rope_color"], "SortingOrder": 5}]})
            z = 0 if s["kind"] == "drag" else -0.05
            sprite = {"name": "Sprite", "position": list(s["sprite_at"]), "components": [
                {"type": "SpriteRenderer", "Sprite": f"Art/Level{self.n}/{s['sprite']}", "SortingOrder": s["order"]}]}
            if s.get("sprite_rot"):
                sprite["rotation"] = s["sprite_rot"]
            piece = {"name": "Piece", "layer": DRAG_LAYER, "position": [s["home"][0], s["home"][1], z],
                     "components": [{"type": "DragObject"}, {"type": "CircleCollider2D", "Radius": s["radius"]},
                                    {"type": "Animator", "controller": s["animator"]}], "children": [sprite]}
            if s.get("scale", 1) != 1:
                piece["scale"] = s["scale"]
            node["components"] = [base]
            node["children"] = [piece]
            if s["kind"] == "drag":
                tx, ty, tr = s["target"]
                t = {"name": nm + "Target", "tag": "TargetDrop", "layer": TARGET_LAYER, "position": [tx, ty, 0],
                     "components": [{"type": "CircleCollider2D", "Radius": tr}]}
                if s["hidden"]:
                    t["active"] = False
                    self.interactable.append(nm + "Target")
                self.top.append(t)
                for j, (dx, dy, dr) in enumerate(s["decoys"]):
                    self.top.append({"name": f"{nm}Wrong{j + 1}", "tag": "TargetDrop", "layer": TARGET_LAYER,
                                     "position": [dx, dy, 0.001], "components": [{"type": "CircleCollider2D", "Radius": dr}]})
            else:
                cx, cy, w, h = s["area"]
                base["targetPos_moveHandhint_drag"] = self.ref(nm + "Spot")
                self.top.append({"name": nm + "Target", "tag": "TargetDrop", "layer": TARGET_LAYER, "position": [cx, cy, 0],
                                 "components": [{"type": "BoxCollider2D", "Size": [w, h]}]})
                self.top.append({"name": nm + "Spot", "position": list(s["spot"])})
            self.top.append({"name": nm + "Hand", "active": False, "components": [
                {"type": "SpriteRenderer", "Sprite": "Art/Common/hand", "SortingOrder": 41}]})
            self.top.append({"name": nm + "Line", "active": False, "components": [
                {"type": "LineRenderer", "Width": 0.07, "Color": "#FFFFFFB3", "SortingOrder": 40}]})
        elif s["kind"] == "erase":
            bx, by, bw, bh = s["box"]
            node["position"] = [bx, by]
            refs, kids = [], []
            for (mn, spr, x, y, w, h, true) in s["masks"]:
                mp = f"{path}/{mn}"
                refs.append(self.ref(mp))
                kids.append({"name": mn, "position": [_n(x - bx), _n(y - by)], "components": [{
                    "type": "VelmoraManager", "Card": self.ref(mp + "/Card"), "Progress": self.ref(mp + "/Card"),
                    "MeshCard": self.ref(mp + "/Mesh"), "ScratchSurfaceSprite": f"Art/Level{self.n}/{spr}",
                    "ScratchSurfaceSpriteHasAlpha": True, "EraseTexture": "Art/UI/brush_erase",
                    "EraseTextureScale": [s["brush"], s["brush"]]}],
                    "children": [
                        {"name": "Card", "components": [
                            {"type": "Velmora", "action": "TrueErase" if true else "FalseErase", "RenderTextureQuality": "Medium"},
                            {"type": "EraseProgress"}]},
                        {"name": "Mesh", "components": [{"type": "ErasableCoverRenderer", "SortingOrder": 7}]}]})
            hx, hy = s["hint"] or (s["masks"][0][2] - bx + 0.3, s["masks"][0][3] - by - 0.4)
            kids.append({"name": "Hint", "active": False, "position": [_n(hx), _n(hy)], "rotation": 25, "components": [
                {"type": "SpriteRenderer", "Sprite": "Art/Common/hand", "SortingOrder": 41},
                {"type": "TweenComponent", "kind": "Move", "to": [-0.5, 0.15], "relative": True, "duration": 0.45,
                 "ease": "InOutSine", "loops": -1, "yoyo": True, "playOnEnable": True}]})
            base.update(TypePlay="Erase", VelmoraManager_=refs, percentEraseWin=s["percent"], HintErase=self.ref(path + "/Hint"))
            node["components"] = [base, {"type": "BoxCollider2D", "Size": [bw, bh]}]
            node["children"] = kids
        elif s["kind"] == "draw":
            pts = s["points"]
            hint = s["hint_points"] or _densify(pts + ([pts[0]] if s["closed"] else []))
            cps = [{"name": f"Point{j + 1}", "position": [_n(x), _n(y)], "tag": "PointDraw", "layer": DRAW_LAYER,
                    "components": [{"type": "CircleCollider2D", "Radius": s["radius"]},
                                   {"type": "SpriteRenderer", "Sprite": f"Art/Level{self.n}/checkpoint", "SortingOrder": 20},
                                   {"type": "Animator", "controller": "Animators/PointDraw"},
                                   {"type": "PlayAnimPointDraw", "B_random": 0, "E_random": 1}]} for j, (x, y) in enumerate(pts)]
            hp = [{"name": f"P{j + 1}", "position": [_n(x), _n(y)], "components": [
                {"type": "SpriteRenderer", "Sprite": f"Art/Level{self.n}/hintdot", "SortingOrder": 39}]} for j, (x, y) in enumerate(hint)]
            base.update(TypePlay="Draw", BrushPrefab="Templates/Brush", parentPoint=self.ref(path + "/Board/Points"),
                        layermask_draw=1 << DRAW_LAYER, ParentPoint_moveHandhint_Draw=self.ref(path + "/Board/Path"),
                        HandHint_draw=self.ref(path + "/Board/Hand"), circleShapeHint=s["closed"],
                        speedMoveHandHint_draw=s["speed"])
            node["components"] = [base]
            node["children"] = [{"name": "Anchor", "position": list(pts[0])}, {"name": "Board", "children": [
                {"name": "Points", "children": cps}, {"name": "Path", "active": False, "children": hp},
                {"name": "Hand", "active": False, "rotation": 25, "components": [
                    {"type": "SpriteRenderer", "Sprite": "Art/Common/hand", "SortingOrder": 45}]}]}]
        return node

    def check(self):
        """Every collider a finger meets lies inside the play area (x -3.2..3.2, y -4.2..3.8)."""
        def inside(x, y, hw, hh, what):
            if x - hw < -3.2 or x + hw > 3.2 or y - hh < -4.2 or y + hh > 3.8:
                raise ValueError(f"level {self.n}: {what} at ({x}, {y}) leaves the play area")
        for s in self.steps:
            if s["kind"] == "tap":
                sh = s["shape"]
                hw, hh = (sh[1], sh[1]) if sh[0] == "circle" else (sh[1] / 2, sh[2] / 2)
                inside(*s["at"], hw, hh, s["name"])
            if s["kind"] in ("drag", "outof"):
                inside(*s["home"], s["radius"], s["radius"], s["name"] + " piece")
            if s["kind"] == "drag":
                inside(s["target"][0], s["target"][1], s["target"][2], s["target"][2], s["name"] + " target")
            if s["kind"] == "erase":
                bx, by, bw, bh = s["box"]
                inside(bx, by, bw / 2, bh / 2, s["name"])

    def template(self):
        self.check()
        # a step after an erase that reveals a hidden target gets it shown by that erase
        self.interactable = []
        self.top = []
        for i, s in enumerate(self.steps):
            s.pop("reveal", None)
        nodes = []
        for i, s in enumerate(self.steps):
            if s["kind"] == "drag" and s["hidden"] and i > 0:
                self.steps[i - 1]["reveal"] = len([x for x in self.steps[:i] if x["kind"] == "drag" and x["hidden"]])
        for i, s in enumerate(self.steps):
            nodes.append(self._step_object(i, s))
        ctrl = {"type": "LevelController", "playBegin_anim": True, "spineLv": self.ref("Scene"),
                "objects": [self.ref(f"AllObject/{s['name']}") for s in self.steps],
                "obj_interacable": [self.ref(n) for n in self.interactable],
                "AllObject": self.ref("AllObject"), "AllScrath": self.ref("AllScrath"), "AllObj_Drag": self.ref("AllObj_Drag"),
                "AllObj_Draw": self.ref("AllObj_Draw"), "PosZoomCam": self.ref("ZoomPoint"), "maxOrthoWin": 5.6}
        extra = []
        for name, table in self.sounds.items():
            if name in ("Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win"):
                ctrl[name] = table
            else:
                extra.append({"name": name + "Sounds", "components": [{"type": "AnimationSounds", "skeletonA": self.ref("Scene"),
                                                                     "nameAnim": name, "sounds": table}]})
        children = [{"name": "Scene", "components": [{"type": "SkeletonAnimation", "skeletonDataAsset": f"Skeletons/level{self.n}",
                                                       "initialAnimation": "", "loop": False, "SortingOrder": 0}]},
                    {"name": "AllObject", "children": nodes}]
        children += self.top
        children.append({"name": "Rope", "components": [{"type": "LineRenderer", "Width": 0.05, "Color": "#3B2A20FF", "SortingOrder": 9}]})
        children += extra
        if self.fireworks:
            children.append({"name": "Fireworks", "position": list(self.fireworks), "components": [
                {"type": "Playfirework", "skeletonA": self.ref("Scene"), "fireworkPrefab_": "Templates/FireworkBurst",
                 "Pos": self.ref("Fireworks")}]})
        children += [{"name": "AllObj_Drag"}, {"name": "AllObj_Draw"}, {"name": "AllScrath"},
                     {"name": "ZoomPoint", "position": list(self.zoom)}]
        return {"name": self.root, "components": [ctrl], "children": children}

    def write_template(self, path):
        with open(path, "w") as f:
            f.write("".join(f"// {line}\n" for line in self.comment.splitlines()))
            f.write(json.dumps(self.template(), indent=2, ensure_ascii=False) + "\n")

    # ---- the solution ----
    def solution(self, begin):
        out = [f"# Level {self.n}, \"{self.title}\": " + ", ".join(s["note"] or s["name"] for s in self.steps) + ".",
               f"# The opening (\"Begin\", {begin:g} s) closes input while it plays.", f"wait {begin + 0.8:.1f}",
               f"until level.current.name {self.steps[0]['name']} 5"]
        for i, s in enumerate(self.steps):
            anim = NAMES[i] if i < len(self.steps) - 1 else "FinishToWin"
            if s.get("say"):
                out.append("# " + s["say"])
            k = s["kind"]
            if k == "tap":
                x, y = s["at"]
                out += [f"# Tap {s['note'] or s['name']}.", f"wdown {x:.2f} {y:.2f}", "frames 2", f"wup {x:.2f} {y:.2f}"]
            elif k in ("drag", "outof"):
                hx, hy = s["home"]
                if k == "drag":
                    tx, ty = s["release"] or s["target"][:2]
                    ux, uy = (tx, ty) if s.get("rope") else (tx, ty - LIFT)
                    out.append(f"# {s['note'] or s['name']}: from ({hx:.2f}, {hy:.2f}) onto ({tx:.2f}, {ty:.2f}); a lifted piece rides {LIFT} above the finger.")
                else:
                    tx, ty = s["release"]
                    ux, uy = tx, ty - LIFT
                    out.append(f"# {s['note'] or s['name']}: from ({hx:.2f}, {hy:.2f}) off the forbidden area to ({tx:.2f}, {ty:.2f}).")
                out.append(f"wdown {hx:.2f} {hy:.2f}")
                for j in range(1, 5):
                    f = j / 4
                    out.append(f"wmove {hx + (ux - hx) * f:.2f} {hy + (uy - hy) * f:.2f}")
                out.append(f"wup {ux:.2f} {uy:.2f}")
            elif k == "erase":
                for (mn, spr, x, y, w, h, true) in s["masks"]:
                    if not true:
                        continue
                    rows = []
                    step = s["brush"] * 0.42
                    y0, y1 = y + h / 2 - step / 2, y - h / 2 + step / 2
                    n = max(2, int(math.ceil((y0 - y1) / step)) + 1)
                    xl, xr = x - w / 2 + s["brush"] * 0.3, x + w / 2 - s["brush"] * 0.3
                    for r in range(n):
                        yy = y0 - (y0 - y1) * r / (n - 1)
                        a, b = (xl, xr) if r % 2 == 0 else (xr, xl)
                        rows += [(a, yy), (b, yy)]
                    secs = max(1.5, min(3.5, len(rows) * 0.15))
                    out.append(f"# Rub {mn} ({w} x {h} round ({x:.2f}, {y:.2f})) in rows {step:.2f} apart with the {s['brush']} brush.")
                    out.append(f"path {secs:.1f} " + " ".join(f"{a:.2f} {b:.2f}" for a, b in rows))
                    out.append("wait 0.2")
                if out[-1] == "wait 0.2":
                    out.pop()
            elif k == "draw":
                pts = s["points"] + ([s["points"][0], s["points"][1]] if s["closed"] else [])
                dense = _densify(pts, 0.3)
                length = sum(math.dist(dense[j], dense[j + 1]) for j in range(len(dense) - 1))
                # slow enough that a slow window frame still lays ink near every ring, short enough for the ink (250 points)
                secs = min(3.8, max(2.0, length / 1.3))
                out.append(f"# {s['note'] or s['name']}: through its {len(s['points'])} rings; the ink runs {INK_LIFT} above the finger.")
                out.append(f"path {secs:.1f} " + " ".join(f"{x:.3f} {y - INK_LIFT:.3f}" for x, y in dense))
            if i < len(self.steps) - 1:
                # the next step comes up when the transition ends, whatever the window's frame pace
                nxt = self.steps[i + 1]["name"]
                out.append(f"# \"{anim}\" ({self.durations[anim]:g} s) brings up the next step.")
                out.append(f"until level.current.name {nxt} {self.durations[anim] + 4:.0f}")
                out.append("wait 0.2")
        out.append(f"# \"FinishToWin\" ({self.durations['FinishToWin']:g} s) and the first cycle of \"Win\".")
        out.append("wait 4")
        return "\n".join(out) + "\n"


def _densify(pts, step=0.35):
    out = [pts[0]]
    for a, b in zip(pts, pts[1:]):
        d = math.dist(a, b)
        n = max(1, int(d / step))
        for j in range(1, n + 1):
            out.append((_n(a[0] + (b[0] - a[0]) * j / n), _n(a[1] + (b[1] - a[1]) * j / n)))
    return out
