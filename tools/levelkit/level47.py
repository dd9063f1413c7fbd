"""Level 47, "Thin ice": a girl wants to skate over the pond to her penguin friend. Swept, the snow shows a crack
across the ice; the warning cone goes on it, and her way must go round its end, not straight across."""
from common import *

A = 'Level47/'
ICE, ICE_D, SNOW = '#CFEAF7', '#A9D3EA', '#FFFDF8'
CRACK = [(-0.15, -0.75), (0.15, -1.3), (-0.05, -1.8), (0.35, -2.35), (0.2, -2.9), (0.55, -3.5)]
ROUTE = [(-1.9, -2.0), (-1.45, -0.75), (-0.2, -0.2), (0.95, -0.35), (1.85, -1.05)]


def art():
    W = backdrop()
    sky(W)
    for x in xs(2.3, -14.5):
        h = 1.4 + (abs(x * 3.1) % 1.0)
        W.add(path(W.d('M', (x - 0.7, 0.6), 'L', (x, 0.6 + h), 'L', (x + 0.7, 0.6), 'Z'), '#5E9E6A', None),
              path(W.d('M', (x - 0.35, 0.6 + h * 0.62), 'L', (x, 0.6 + h), 'L', (x + 0.35, 0.6 + h * 0.62), 'Q', (x, 0.6 + h * 0.7), (x - 0.35, 0.6 + h * 0.62), 'Z'), SNOW, None))
    W.add(path(W.d('M', (-WIDE, 0.8), 'C', (-6, 1.2), (4, 0.5), (WIDE, 0.9), 'L', (WIDE, -8), 'L', (-WIDE, -8), 'Z'), SNOW, None),
          line(W.d('M', (-WIDE, 0.8), 'C', (-6, 1.2), (4, 0.5), (WIDE, 0.9)), OUT, 6))
    W.add(path(W.smooth([(-3.9, -1.2), (-3.2, 0.25), (0, 0.45), (3.2, 0.25), (3.9, -1.2), (3.3, -3.7), (0, -4.2), (-3.3, -3.7)]), ICE))
    for x, y in ((-2.4, -1.2), (1.6, -2.8), (2.6, -1.6), (-1.2, -3.3)):
        W.add(line(W.d('M', (x, y), 'L', (x + 0.5, y + 0.25)), '#FFFFFF', 8, 0.6))
    W.add(path(W.smooth([(-WIDE, -4.5), (-6, -4.1), (-4.2, -4.6), (-3.0, -4.3), (0, -4.7), (3.0, -4.3), (4.2, -4.6), (6, -4.1), (WIDE, -4.5),
                         (WIDE, -8), (-WIDE, -8)]), SNOW, None))
    W.write(A + 'pond', defs=vgrad('sky', '#B8D8F0', '#EEF6FF'))
    C = World(-0.6, -3.8, 1.0, -0.4, (0, 0))
    C.add(line(C.d('M', *sum((['L', p] for p in CRACK[1:]), [CRACK[0]])[0:1], *sum((['L', p] for p in CRACK[1:]), [])), '#3E6A8A', 9),
          line(C.d('M', (0.15, -1.3), 'L', (0.45, -1.2), 'M', (0.35, -2.35), 'L', (0.0, -2.5), 'M', (-0.05, -1.8), 'L', (-0.4, -1.9)), '#3E6A8A', 5))
    C.write(A + 'crack')
    S = World(-0.85, -3.9, 1.25, -0.3)
    S.add(path(S.smooth([(-0.8, -0.9), (-0.5, -0.4), (0.3, -0.35), (0.9, -0.7), (1.2, -1.8), (1.15, -3.0), (0.9, -3.85), (0.1, -3.8),
                         (-0.6, -3.3), (-0.8, -2.2)]), SNOW, None))
    S.add(path(S.smooth([(-0.7, -3.2), (-0.2, -3.55), (0.6, -3.75), (1.05, -3.2), (1.15, -2.4), (0.8, -2.9), (0.1, -3.25)]), '#DCEBF5', None))
    for x, y in ((-0.3, -1.0), (0.6, -1.7), (0.0, -2.6), (0.7, -3.2), (0.2, -2.0)):
        S.add(S.ell(x, y, 0.28, 0.12, '#E8F2F9', None))
    for x, y in ((-0.45, -1.5), (0.5, -0.8), (0.85, -2.3), (-0.2, -3.0), (0.35, -2.9)):
        S.add(line(S.d('M', (x - 0.06, y), 'L', (x + 0.06, y), 'M', (x, y - 0.06), 'L', (x, y + 0.06)), '#A9D3EA', 4))
    S.write(A + 'snow')
    write(A + 'cone', 100, 130, (0.5, 0.06), path('M50,6 L84,116 H16 Z', ORANGE), path('M32,60 H68 L74,82 H26 Z', WHITE, None),
          rect(6, 112, 88, 14, 5, shade(ORANGE, 0.2)), line('M42,20 L36,40', '#FFFFFF', 6, 0.5))
    P = World(-0.7, -0.1, 0.7, 1.6, (0, 0))           # the penguin friend
    P.add(P.oval(0, 0.7, 0.55, 0.7, '#3B3F4A'), path(P.smooth([(-0.35, 0.3), (-0.4, 0.9), (0, 1.2), (0.4, 0.9), (0.35, 0.3), (0, 0.05)]), WHITE, None),
          P.ell(-0.2, 0.02, 0.18, 0.08, ORANGE, OUT, 4), P.ell(0.2, 0.02, 0.18, 0.08, ORANGE, OUT, 4),
          path(P.d('M', (-0.1, 1.0), 'L', (0, 0.88), 'L', (0.1, 1.0), 'Z'), ORANGE, OUT, 4),
          path(P.d('M', (-0.5, 1.25), 'Q', (0, 1.55), (0.5, 1.25), 'L', (0.45, 1.1), 'Q', (0, 1.3), (-0.45, 1.1), 'Z'), RED))
    P.write(A + 'penguin')
    for name in ('open', 'happy', 'wide'):
        E = World(-0.3, -0.12, 0.3, 0.12, (0, 0))
        for cx in (-0.15, 0.15):
            if name == 'happy':
                E.add(line(E.d('M', (cx - 0.06, -0.02), 'Q', (cx, 0.06), (cx + 0.06, -0.02)), OUT, 5))
            else:
                r = 0.07 if name == 'wide' else 0.05
                E.add(E.ell(cx, 0, r, r * 1.2, OUT, None), E.ell(cx + 0.02, 0.025, 0.02, 0.02, WHITE, None))
        E.write(A + f'peng_{name}')
    write(A + 'flipper', 40, 80, (0.5, 0.9), path('M20,4 C34,20 34,60 22,76 C10,60 8,20 20,4 Z', '#3B3F4A'))
    write(A + 'skates', 200, 60, (0.5, 0.5), path('M10,10 H80 Q90,10 90,30 H10 Z', WHITE, OUT, 5), line('M8,44 H92', '#9AA0AA', 6),
          path('M110,10 H180 Q190,10 190,30 H110 Z', WHITE, OUT, 5), line('M108,44 H192', '#9AA0AA', 6))
    write(A + 'scarf', 140, 60, (0.5, 0.5), path('M10,14 Q70,30 130,14 L130,34 Q70,50 10,34 Z', RED), path('M96,30 L110,58 L124,52 L112,28 Z', RED))
    write(A + 'spray', 120, 60, (0.5, 0.5), *[circ(x, y, r, '#FFFFFF', None, op=0.9) for x, y, r in ((20, 40, 12), (50, 28, 16), (84, 36, 12), (104, 24, 8))])
    heart(A + 'heart')
    sparkle(A + 'sparkle', '#FFFFFF')
    checkpoint(A + 'checkpoint', '#FF9F43')
    hintdot(A + 'hintdot')
    figures.kid(A + 'k', PURPLE, HAIR, 'pigtails', pants='#3B3F4A', shoes=WHITE)


def scene():
    S = Skel('level47')
    S.bone('root')
    S.img('pond', 'root', A + 'pond')
    S.img('crack', 'root', A + 'crack')
    S.bone('cone', 'root', 0.12, -1.95)
    S.slot('cone', 'cone', None, {'a': {'image': A + 'cone'}})
    S.bone('peng', 'root', 2.25, -1.75, sx=0.9, sy=0.9)
    S.bone('pengBody', 'peng')
    S.slot('pShadow', 'peng', 'a', {'a': {'image': 'Common/shadow', 'width': 1.3, 'height': 0.3}})
    S.bone('flipL', 'pengBody', -0.5, 0.95, rot=-15)
    S.bone('flipR', 'pengBody', 0.5, 0.95, rot=15)
    S.img('flipL', 'flipL', A + 'flipper')
    S.img('pengBody', 'pengBody', A + 'penguin')
    S.slot('pEyes', 'pengBody', 'open', {n: {'image': A + f'peng_{n}', 'y': 1.1} for n in ('open', 'happy', 'wide')})
    S.img('flipR', 'flipR', A + 'flipper')
    figures.add_kid(S, 'k', -2.1, -2.7, 0.8, A + 'k', front_arm_rot=30, back_arm_rot=-25)
    S.slot('skates', 'k', 'a', {'a': {'image': A + 'skates', 'y': 0.15, 'scaleX': 0.85}})
    S.slot('scarf', 'kHead', 'a', {'a': {'image': A + 'scarf', 'y': 0.05}})
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': 0.95, 'y': 1.7}})
    S.bone('spray', 'k', -0.6, 0.2)
    S.slot('spray', 'spray', None, {'a': {'image': A + 'spray'}})
    for k, at in enumerate(((-1.0, 0.3), (1.0, 0.1), (0.4, 0.9)), 1):
        S.bone(f'spark{k}', 'root', at[0] + 0.5, at[1] - 1.2)
        S.slot(f'spark{k}', f'spark{k}', None, {'a': {'image': A + 'sparkle'}})
    hearts(S, A + 'heart', ('kHead', -0.9, 2.2), ('peng', 0.4, 2.0))
    end = (1.35 - -2.1, -1.75 - -2.7)
    route = [(x - ROUTE[0][0], y - ROUTE[0][1]) for x, y in ROUTE]

    def peng_idle(a):
        a.rot('pengBody', (0, 0), (a.dur / 2, 5), (a.dur, 0)).rot('flipR', (0, 0), (a.dur / 2, 30), (a.dur, 0))
        a.att('pEyes', (0, 'open'), (a.dur * 0.7, 'happy'), (a.dur * 0.8, 'open'))

    def begin(a):
        a.tr('k', (0, -1.0, 0.2), (0.5, 0, 0, EOUT), (0.6, 0, 0)).att('spray', (0.4, 'a'), (0.7, None)).ev(0.3, 1)
        a.rot('kBody', (0, -10), (0.5, 6), (0.8, 0))
        a.face('k', (0, 'happy', 'smile'), (0.9, 'lookR', None), (1.2, 'worried', 'worried')).pop('sweat', 'kHead', 1.2).ev(1.2, 2)
        a.rot('flipR', (0, 0), (0.3, 60), (0.6, 20), (0.9, 60), (1.2, 0))
        a.att('pEyes', (0, 'happy'), (1.3, 'open'))

    def idle(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.6, 'lookD', None), (1.4, 'lookR', None), (1.9, 'worried', None))
        a.rot('kArmF', (0, 0), (0.6, 50), (1.3, 50), (2.0, 0))
        peng_idle(a)

    def swept(a):
        a.att('sweat', (0, None)).face('k', (0, 'wide', 'o'), (0.6, 'worried', 'worried')).ev(0.05, 1)
        a.sc('kBody', (0, 1, 1), (0.1, 0.95, 1.08), (0.3, 1, 1)).att('pEyes', (0, 'wide'))
        a.rot('flipL', (0, 0), (0.2, -50), (0.9, 0)).rot('flipR', (0, 0), (0.2, 50), (0.9, 0))

    def idle1(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.5, 'lookR', None), (1.5, 'worried', None))
        a.rot('kArmF', (0, 0), (0.5, 60), (1.4, 60), (2.0, 0))
        peng_idle(a)

    def coned(a):
        a.pop('cone', 'cone', 0.05).sc('cone', (0.3, 1.05, 0.95), (0.45, 1, 1)).ev(0.05, 1)
        a.face('k', (0, 'happy', 'smile')).hop('kBody', 0.25, 0.2, 0.3)

    def idle2(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookR', 'smile'), (1.2, 'open', None))
        a.rot('kArmB', (0, 0), (0.4, -80), (1.3, -80), (1.8, 0))
        peng_idle(a)

    def finish(a):
        keys = [(0, 0, 0)] + [(0.15 + 0.2 * i, x, y) for i, (x, y) in enumerate(route[1:])]
        keys.append((1.1, end[0], end[1]))
        a.tr('k', *keys).att('spray', (0.1, 'a'), (1.1, None)).rot('kBody', (0, 0), (0.3, -10), (0.7, 8), (1.1, 0))
        a.sc('k', (0, 1, 1), (1.1, 1, 1), (1.2, -1, 1), (1.3, 1, 1), (1.4, -1, 1), (1.5, 1, 1), curve='stepped')
        for k, t in ((1, 1.05), (2, 1.12), (3, 1.2)):
            a.pop(f'spark{k}', f'spark{k}', t)
        a.att('pEyes', (0, 'open'), (1.1, 'happy')).rot('flipL', (0, 0), (1.1, -70), (1.3, -20), (1.5, -70))
        a.face('k', (0, 'happy', 'open')).ev(0.15, 1).ev(1.1, 2).ev(1.3, 3)

    def win(a):
        a.tr('k', (0, end[0], end[1]), (0.75, end[0], end[1] + 0.1), (1.5, end[0], end[1]))
        a.sc('k', (0, 1, 1), (0.375, -1, 1), (0.75, 1, 1), (1.125, -1, 1), (1.5, 1, 1), curve='stepped')
        a.rot('kArmB', (0, -150)).rot('kArmF', (0, 150)).face('k', (0, 'happy', 'open'))
        a.hop('peng', 0.1, 0.3, 0.4).att('pEyes', (0, 'happy')).rot('flipL', (0, -70), (0.75, -20), (1.5, -70)).rot('flipR', (0, 70), (0.75, 20), (1.5, 70))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45).att('cone', (0, 'a')).ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, swept), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.8, coned), ('Idle2', 1.8, idle2), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(47, '"Thin ice": the snow swept off the pond, the cone on the crack it hid, a way round its end to the penguin.', S)
    L.erase('Snow', (0.2, -2.1), (2.1, 3.6), [('Drift', (0.2, -2.1), A + 'snow', 'TrueErase', (2.1, 3.6))], brush=0.8, rows=0.27, pad=0.25,
            hand=(0.6, -2.4), say='Sweep the drift of snow off the ice in rows 0.27 apart with the 0.8 brush.')
    L.drag('Cone', (2.4, -3.35), A + 'cone', ('Crack', (0.15, -1.6)), target_radius=0.65, say='The cone (at 2.40, -3.35) onto the crack (0.15, -1.60).')
    pts = []
    for (ax, ay), (bx, by) in zip(ROUTE, ROUTE[1:]):
        pts += [(ax, ay), ((ax + bx) / 2, (ay + by) / 2 + 0.08)]
    pts.append(ROUTE[-1])
    L.draw('Way', ROUTE, pts, img=A + 'checkpoint', dot=A + 'hintdot', stroke=ROUTE, speed=1.4,
           say='Her way up round the top of the crack to the penguin; the ink runs 0.2 above the finger.')
    L.write(zoom=(0.2, -2.2), sounds={
        'Begin': [4, 20],
        'IdleToIdle1': [23],
        'Idle1ToIdle2': [24],
        'FinishToWin': [4, 18, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
