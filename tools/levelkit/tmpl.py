"""A level's template (Assets/Level/levelN.json) and its solution script, written from one list of steps, so
the solution always acts where the template put things."""
import json, math, os
from skel import compact

LEVEL = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'Assets', 'Level')
ADVANCE = ['IdleToIdle1', 'Idle1ToIdle2', 'Idl2eToIdle3', 'Idle3ToIdle4']
CONTROLLER_TABLES = ['Begin', 'Idle', 'IdleToIdle1', 'Idle1', 'Idle1ToIdle2', 'Idle2', 'FinishToWin', 'Win']
LIFT = 0.3


def f2(v):
    return f'{v:.2f}'


def sprite(img, order, color=None):
    c = {'type': 'SpriteRenderer', 'Sprite': 'Art/' + img, 'SortingOrder': order}
    if color:
        c['Color'] = color
    return c


def tween(kind, to, relative=False):
    t = {'type': 'TweenComponent', 'kind': kind, 'to': to}
    if relative:
        t['relative'] = True
    t.update({'duration': 0.45, 'ease': 'InOutSine', 'loops': -1, 'yoyo': True, 'playOnEnable': True})
    return t


def collider(radius=None, box=None, offset=None):
    if box:
        c = {'type': 'BoxCollider2D', 'Size': list(box)}
    else:
        c = {'type': 'CircleCollider2D', 'Radius': radius}
    if offset:
        c['Offset'] = list(offset)
    return c


class Level:
    def __init__(self, n, comment, skel):
        self.n, self.comment, self.skel = n, comment, skel
        self.name = f'level{n}'
        self.steps, self.extra, self.tables, self.sol = [], [], {}, []
        self.zoom = (0, -1.5)
        self.shown_later = []

    def ref(self, *path):
        return {'ref': '/'.join((self.name,) + path)}

    def anim_len(self, name):
        return self.skel.anims[name].dur if name else 0

    # ---- steps, in order ----
    def tap(self, name, pos, radius=None, box=None, offset=None, hand=(0.4, -0.7), ring=1.3, say='', moment=None):
        """moment: (bone, (min x, y), (max x, y), sign image, sign place): the tap counts only while the scene's bone
        is in that box; pressed out of it, it shows the sign."""
        self.steps.append(dict(kind='tap', name=name, pos=pos, radius=radius, box=box, offset=offset, hand=hand, ring=ring, say=say,
                               moment=moment))

    def drag(self, name, piece, img, target, radius=0.62, variant='Normal', rot=0, scale=1, order=6,
             animator='Animators/PieceWobble', target_radius=0.62, target_box=None, hint_spot=None, rope=None,
             say='', via=None, drop=None, rope_width=0.09, rope_color='#3B2A20FF', z=0, show_hide=None, hidden_until=None):
        """target: (name, (x, y)) of a target object (made here unless it is one of the wrong targets);
        hidden_until: the name of an earlier step whose solving shows the piece, as its transition ends."""
        self.steps.append(dict(kind='drag', name=name, piece=piece, img=img, target=target, radius=radius,
                               variant=variant, rot=rot, scale=scale, order=order, animator=animator,
                               target_radius=target_radius, target_box=target_box, hint_spot=hint_spot, rope=rope,
                               say=say, via=via, drop=drop, rope_width=rope_width, rope_color=rope_color, z=z, show_hide=show_hide, hidden_until=hidden_until))

    def erase(self, name, centre, box, masks, brush=0.6, percent=0.85, hand=(0.5, -0.3), say='', rows=0.2, pad=0.15):
        """masks: (name, (x, y) world, image, action, (w, h) world size, order)."""
        self.steps.append(dict(kind='erase', name=name, centre=centre, box=box, masks=masks, brush=brush,
                               percent=percent, hand=hand, say=say, rows=rows, pad=pad))

    def draw(self, name, points, path, closed=False, speed=1.4, anchor=None, radius=0.26, img=None, dot=None,
             say='', stroke=None, seconds=None):
        self.steps.append(dict(kind='draw', name=name, points=points, path=path, closed=closed, speed=speed,
                               anchor=anchor or points[0], radius=radius, img=img, dot=dot, say=say, stroke=stroke,
                               seconds=seconds))

    def wrong_target(self, name, pos, radius=None, box=None):
        """A tagged drop target no step names: a piece let go on it is a wrong drop."""
        self.extra.append({'name': name, 'tag': 'TargetDrop', 'layer': 9, 'position': [pos[0], pos[1], 0.001],
                           'components': [collider(radius, box)]})

    def too_soon(self, step, pos, radius, sign_img, sign_pos, order=30):
        """A press on a later step's prop before its turn is a wrong move: a collider of its own a little behind
        the step's, and the sign it shows for 0.8 s."""
        sign = step + 'TooSoonSign'
        self.extra.append({'name': sign, 'position': list(sign_pos), 'components': [sprite(sign_img, order)]})
        self.extra.append({'name': step + 'TooSoon', 'position': [pos[0], pos[1], 0.01], 'components': [
            collider(radius), {'type': 'NotYet', 'step': self.ref('AllObject', step), 'wrongSign': self.ref(sign), 'wrongSeconds': 0.8}]})

    def sounds(self, anim, table):
        self.tables[anim] = table

    # ---- building ----
    def _step_obj(self, i, s):
        anim = ADVANCE[i] if i < len(self.steps) - 1 else ''
        s['anim'] = anim
        base = {'type': 'ObjectController', 'indexOrder': i + 1}
        o = {'name': s['name']}
        if i > 0:
            o['active'] = False
        path = ('AllObject', s['name'])
        if s['kind'] == 'tap':
            o['position'] = list(s['pos'])
            base.update({'TypePlay': 'Click', 'NameAnim': anim, 'HintClick': self.ref(*path, 'Hint')})
            r = s['ring']
            o['components'] = [base, collider(s['radius'], s['box'], s['offset'])]
            if s['moment']:
                bone, lo, hi, sign_img, sign_pos = s['moment']
                sign = s['name'] + 'OffMoment'
                self.extra.append({'name': sign, 'position': list(sign_pos), 'components': [sprite(sign_img, 30)]})
                o['components'].append({'type': 'TapMoment', 'skeletonAnimation': self.ref('Scene'), 'boneName': bone,
                                        'min': list(lo), 'max': list(hi), 'wrongSign': self.ref(sign), 'wrongSeconds': 0.8})
            o['children'] = [{'name': 'Hint', 'active': False, 'children': [
                {'name': 'Ring', 'position': [0, 0], 'scale': r,
                 'components': [sprite('Common/ring', 40, '#FFFFFFE6'), tween('Scale', [round(r * 1.18, 3)] * 2)]},
                {'name': 'Hand', 'position': list(s['hand']), 'rotation': 25,
                 'components': [sprite('Common/hand', 41), tween('Move', [-0.16, 0.22], True)]}]}]
        elif s['kind'] == 'drag':
            tname, tpos = s['target']
            base.update({'TypePlay': 'Drag', 'TypeDrag': s['variant'], 'NameAnim': anim,
                         'Obj_drag': self.ref(*path, 'Piece'), 'Target_drop': {'ref': f'{self.name}/{tname}'},
                         'lineRenderer': {'ref': f'{self.name}/{s["name"]}Rope'}, 'layerMask_drag': 512,
                         'radiusCast_drag': 0.3, 'HandHint_drag': {'ref': f'{self.name}/{s["name"]}Hand'},
                         'LineHint_drag': {'ref': f'{self.name}/{s["name"]}Line'}, 'animObjDrag': self.ref(*path, 'Piece')})
            if s['animator'] == 'Animators/PieceWobble' or s['animator'] == 'Animators/PieceSwing':
                base.update({'UseAnimObjDragPop': True, 'UseAnimObjDragPop2time': True})
            if s['variant'] == 'OutOf':
                base['targetPos_moveHandhint_drag'] = {'ref': f'{self.name}/{s["name"]}Spot'}
                self.extra.append({'name': s['name'] + 'Spot', 'position': list(s['hint_spot'])})
            if s['show_hide']:
                sname, spos, simg, sorder = s['show_hide']
                base['spriteShowHide'] = {'ref': f'{self.name}/{sname}'}
                self.extra.append({'name': sname, 'position': list(spos), 'components': [sprite(simg, sorder)]})
            if s['rope']:
                base['typeLinerenderer'] = 'OnePoint'
                base['startPosLineDrag'] = {'ref': f'{self.name}/{s["name"]}RopeStart'}
                self.extra.append({'name': s['name'] + 'RopeStart', 'position': list(s['rope'])})
            pc = [{'type': 'DragObject'}, collider(s['radius'])]
            if s['animator']:
                pc.append({'type': 'Animator', 'controller': s['animator']})
            spr = {'name': 'Sprite', 'position': [0, 0], 'components': [sprite(s['img'], s['order'])]}
            if s['rot']:
                spr['rotation'] = s['rot']
            if s['scale'] != 1:
                spr['scale'] = s['scale']
            if s['hidden_until']:
                spr['active'] = False
                self.shown_later.append((s['hidden_until'], self.ref(*path, 'Piece', 'Sprite')))
            o['components'] = [base]
            o['children'] = [{'name': 'Piece', 'layer': 8, 'position': [s['piece'][0], s['piece'][1], s['z']],
                              'components': pc, 'children': [spr]}]
            if not any(e['name'] == tname for e in self.extra):
                self.extra.append({'name': tname, 'tag': 'TargetDrop', 'layer': 9, 'position': [tpos[0], tpos[1], 0],
                                   'components': [collider(s['target_radius'], s['target_box'])]})
            self.extra.append({'name': s['name'] + 'Rope', 'components': [
                {'type': 'LineRenderer', 'Width': s['rope_width'], 'Color': s['rope_color'], 'SortingOrder': 9}]})
            self.extra.append({'name': s['name'] + 'Hand', 'active': False, 'components': [sprite('Common/hand', 41)]})
            self.extra.append({'name': s['name'] + 'Line', 'active': False, 'components': [
                {'type': 'LineRenderer', 'Width': 0.07, 'Color': '#FFFFFFB3', 'SortingOrder': 40}]})
        elif s['kind'] == 'erase':
            cx, cy = s['centre']
            o['position'] = [cx, cy]
            base.update({'TypePlay': 'Erase', 'NameAnim': anim,
                         'VelmoraManager_': [self.ref(*path, m[0]) for m in s['masks']],
                         'percentEraseWin': s['percent'], 'HintErase': self.ref(*path, 'Hint')})
            o['components'] = [base, collider(box=s['box'])]
            kids = []
            for m in s['masks']:
                mname, (mx, my), img, action = m[0], m[1], m[2], m[3]
                order = m[5] if len(m) > 5 else 7
                mp = path + (mname,)
                kids.append({'name': mname, 'position': [round(mx - cx, 3), round(my - cy, 3)], 'components': [{
                    'type': 'VelmoraManager', 'Card': self.ref(*mp, 'Card'), 'Progress': self.ref(*mp, 'Card'),
                    'MeshCard': self.ref(*mp, 'Mesh'), 'ScratchSurfaceSprite': 'Art/' + img,
                    'ScratchSurfaceSpriteHasAlpha': True, 'EraseTexture': 'Art/UI/brush_erase',
                    'EraseTextureScale': [s['brush'], s['brush']]}], 'children': [
                    {'name': 'Card', 'components': [{'type': 'Velmora', 'action': action, 'RenderTextureQuality': 'Medium'},
                                                    {'type': 'EraseProgress'}]},
                    {'name': 'Mesh', 'components': [{'type': 'ErasableCoverRenderer', 'SortingOrder': order}]}]})
            kids.append({'name': 'Hint', 'active': False, 'position': list(s['hand']), 'rotation': 25,
                         'components': [sprite('Common/hand', 41), tween('Move', [-0.5, 0.15], True)]})
            o['children'] = kids
        else:
            pts = s['points']
            base.update({'TypePlay': 'Draw', 'NameAnim': anim, 'BrushPrefab': 'Templates/Brush',
                         'parentPoint': self.ref(*path, 'Board', 'Points'), 'layermask_draw': 1024,
                         'ParentPoint_moveHandhint_Draw': self.ref(*path, 'Board', 'Path'),
                         'HandHint_draw': self.ref(*path, 'Board', 'Hand'), 'speedMoveHandHint_draw': s['speed']})
            if s['closed']:
                base['circleShapeHint'] = True
            o['components'] = [base]
            points = [{'name': f'Point{k + 1}', 'position': [round(x, 3), round(y, 3)], 'tag': 'PointDraw', 'layer': 10,
                       'components': [collider(s['radius']), sprite(s['img'], 20), {'type': 'Animator', 'controller': 'Animators/PointDraw'},
                                      {'type': 'PlayAnimPointDraw', 'B_random': 0, 'E_random': 1}]}
                      for k, (x, y) in enumerate(pts)]
            dots = [{'name': f'P{k + 1}', 'position': [round(x, 3), round(y, 3)], 'components': [sprite(s['dot'], 39)]}
                    for k, (x, y) in enumerate(s['path'])]
            o['children'] = [{'name': 'Anchor', 'position': list(s['anchor'])}, {'name': 'Board', 'children': [
                {'name': 'Points', 'children': points}, {'name': 'Path', 'active': False, 'children': dots},
                {'name': 'Hand', 'active': False, 'rotation': 25, 'components': [sprite('Common/hand', 45)]}]}]
        return o

    def write(self, zoom=None, sounds=None):
        """zoom: where the win zoom closes in; sounds: {animation: its table of sound effects}."""
        if zoom:
            self.zoom = zoom
        self.tables.update(sounds or {})
        objs = [self._step_obj(i, s) for i, s in enumerate(self.steps)]
        # A hidden piece is shown by the level's interactable list when the step before it is solved.
        for k, (by, sprite_ref) in enumerate(self.shown_later):
            i = next(i for i, s in enumerate(self.steps) if s['name'] == by)
            ctl = objs[i]['components'][0]
            ctl['index_target_isShow'] = ctl.get('index_target_isShow', []) + [k]
            ctl['timeWaitShowOrHide'] = self.anim_len(self.steps[i]['anim'])
        lc = {'type': 'LevelController', 'playBegin_anim': True, 'spineLv': self.ref('Scene'),
              'objects': [self.ref('AllObject', s['name']) for s in self.steps],
              'obj_interacable': [r for _, r in self.shown_later],
              'AllObject': self.ref('AllObject'), 'AllScrath': self.ref('AllScrath'), 'AllObj_Drag': self.ref('AllObj_Drag'),
              'AllObj_Draw': self.ref('AllObj_Draw'), 'PosZoomCam': self.ref('ZoomPoint'), 'maxOrthoWin': 5.6}
        extra_sounds = []
        for anim in self.skel.anims:
            events = [e for e in self.skel.anims[anim].events if e['name'].startswith('Playsound')]
            table = self.tables.get(anim, [])
            assert len(table) == max([int(e['name'][9:]) for e in events] + [0]), f'{anim}: the sound table and events differ'
            if not table:
                continue
            if anim in CONTROLLER_TABLES:
                lc[anim] = table
            else:
                extra_sounds.append({'name': anim + 'Sounds', 'components': [
                    {'type': 'AnimationSounds', 'skeletonA': self.ref('Scene'), 'nameAnim': anim, 'sounds': table}]})
        root = {'name': self.name, 'components': [lc], 'children': [
            {'name': 'Scene', 'components': [{'type': 'SkeletonAnimation', 'skeletonDataAsset': f'Skeletons/{self.name}',
                                              'initialAnimation': '', 'loop': False, 'SortingOrder': 0}]},
            {'name': 'AllObject', 'children': objs}] + self.extra + extra_sounds + [
            {'name': 'AllObj_Drag'}, {'name': 'AllObj_Draw'}, {'name': 'AllScrath'},
            {'name': 'ZoomPoint', 'position': list(self.zoom)}]}
        with open(os.path.join(LEVEL, self.name + '.json'), 'w') as f:
            f.write(f'// Level {self.n}, {self.comment}\n' + compact(root) + '\n')
        self.write_solution()

    # ---- the solution ----
    def write_solution(self):
        begin = self.anim_len('Begin')
        L = [f'# Level {self.n}, {self.comment}', f'# The opening ("Begin", {begin} s) closes input while it plays.',
             f'wait {begin + 0.8:.1f}']
        for s in self.steps:
            after = self.anim_len(s['anim'])
            if s['say']:
                L.append('# ' + s['say'])
            if s['kind'] == 'tap':
                x, y = s['pos']
                if s['offset']:
                    x, y = x + s['offset'][0], y + s['offset'][1]
                if s['moment']:
                    L += ['until level.current.moment false 5', 'until level.current.moment true 5']
                L += [f'wdown {f2(x)} {f2(y)}', 'frames 2', f'wup {f2(x)} {f2(y)}']
            elif s['kind'] == 'drag':
                px, py = s['piece']
                if s['drop']:
                    tx, ty = s['drop']
                elif s['variant'] == 'OutOf':
                    tx, ty = s['hint_spot']
                else:
                    tx, ty = s['target'][1]
                if s['variant'] != 'LineRenderer':
                    ty -= LIFT
                pts = [(px, py)] + (s['via'] or []) + [(tx, ty)]
                L.append(f'wdown {f2(px)} {f2(py)}')
                for (ax, ay), (bx, by) in zip(pts, pts[1:]):
                    for k in range(1, 4):
                        L.append(f'wmove {f2(ax + (bx - ax) * k / 3)} {f2(ay + (by - ay) * k / 3)}')
                L.append(f'wup {f2(tx)} {f2(ty)}')
            elif s['kind'] == 'erase':
                for m in s['masks']:
                    if m[3] != 'TrueErase':
                        continue
                    (mx, my), (w, h) = m[1], m[4]
                    x0, x1 = mx - w / 2 + s['pad'], mx + w / 2 - s['pad']
                    y, y1 = my + h / 2 - s['pad'], my - h / 2 + s['pad']
                    ys = []
                    while y >= y1 - 1e-6:
                        ys.append(y)
                        y -= s['rows']
                    # The rows must run either side of the mask's centre.
                    y1 = min(y1, my - 0.05)
                    if ys[0] < my + 0.05:
                        ys.insert(0, my + 0.08)
                    if ys[-1] > y1 + 1e-6:
                        ys.append(y1)
                    pts, left = [], True
                    for y in ys:
                        pts += [(x0, y), (x1, y)] if left else [(x1, y), (x0, y)]
                        left = not left
                    length = sum(math.dist(a, b) for a, b in zip(pts, pts[1:]))
                    L.append(f'path {max(0.6, length / 3):.1f} ' + ' '.join(f'{f2(x)} {f2(y)}' for x, y in pts))
            else:
                pts = s['stroke'] or (s['points'] + ([s['points'][0]] if s['closed'] else []))
                pts = [(x, y - 0.2) for x, y in pts]
                length = sum(math.dist(a, b) for a, b in zip(pts, pts[1:]))
                secs = s['seconds'] or min(3.5, max(1.2, length / 2.0))
                L.append(f'path {secs:.1f} ' + ' '.join(f'{x:.3f} {y:.3f}' for x, y in pts))
            if s['anim']:
                L.append(f'wait {after + 0.4:.1f}')
        fin = self.anim_len('FinishToWin') + self.anim_len('Win')
        L += [f'# "FinishToWin" and the first cycle of "Win".', f'wait {fin + 1:.1f}']
        with open(os.path.join(LEVEL, self.name + '.solution'), 'w') as f:
            f.write('\n'.join(L) + '\n')
