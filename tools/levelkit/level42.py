"""Level 42, "Fresh flowers": a florist's bouquet wilts; it wants water, and the grand vase on the counter is
dry (a spider lives in it). In the bucket it perks up, gets a bow, and sneezes pollen over her."""
from common import *

A = 'Level42/'
WALL, APRON = '#FBE3D0', '#FFFDF8'


def flowers(W, x, y, droop):
    """A bunch of three flowers on stems from (x, y); droop bends the heads down."""
    out = []
    heads = [(-0.35, 1.1, RED), (0.05, 1.3, YELLOW), (0.4, 1.05, PURPLE)]
    for dx, h, c in heads:
        tip = (x + dx * 1.6 + droop * (0.5 if dx >= 0 else -0.5), y + h - droop * 0.7)
        mid = (x + dx * 0.6, y + h * 0.6)
        out.append(tube(W.d('M', (x + dx * 0.15, y), 'Q', mid, tip), LEAF, 20))
        out.append(path(W.smooth([(tip[0] - 0.28, tip[1]), (tip[0], tip[1] + 0.28), (tip[0] + 0.28, tip[1]), (tip[0], tip[1] - 0.28)]), c))
        out.append(W.ell(tip[0], tip[1], 0.11, 0.11, YELLOW if c != YELLOW else ORANGE, OUT, 4))
    out.append(path(W.smooth([(x - 0.45, y + 0.5), (x - 0.2, y + 0.35), (x - 0.35, y + 0.2)]), LEAF, OUT, 5))
    return out


def art():
    W = backdrop()
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 16, 0, WALL, None))
    for x in xs(0.8):
        W.add(W.rect(x, -1.0, 0.3, 9, 0, '#F7D6C0', None))
    for x in xs(4.4, -13.2):
        W.add(W.rect(x - 1.2, 1.9, 2.4, 0.14, 0.05, WOOD, OUT, 5))
        for k, c in enumerate((RED, BLUE, YELLOW)):
            px = x - 0.8 + k * 0.8
            W.add(path(W.d('M', (px - 0.25, 2.0), 'L', (px - 0.2, 2.45), 'L', (px + 0.2, 2.45), 'L', (px + 0.25, 2.0), 'Z'), BRICK, OUT, 4),
                  path(W.smooth([(px - 0.35, 2.5), (px - 0.1, 3.1), (px + 0.3, 2.9), (px + 0.2, 2.5)]), LEAF, None),
                  W.ell(px + 0.05, 2.95, 0.12, 0.12, c, None))
    W.add(W.rect(-1.1, -0.6, 2.2, 2.1, 0.1, '#CFEFFF', OUT, 6), line(W.d('M', (0, -0.6), 'L', (0, 1.5), 'M', (-1.1, 0.45), 'L', (1.1, 0.45)), OUT, 6))
    W.add(line(W.d('M', (-0.9, 1.3), 'L', (-0.5, 0.9)), '#FFFFFF', 8, 0.6))
    W.write(A + 'shop')
    C = World(-WIDE, -8, WIDE, -1.35, (0, -1.6))
    C.add(C.rect(-WIDE, -8, 2 * WIDE, 6.4, 0, '#B97A42', None))
    for x in xs(1.8):
        C.add(line(C.d('M', (x, -1.75), 'L', (x, -8)), shade(WOOD, 0.3), 5))
    C.add(C.rect(-WIDE, -1.85, 2 * WIDE, 0.45, 0.1, WOOD, None), line(C.d('M', (-WIDE, -1.4), 'L', (WIDE, -1.4)), OUT, 6),
          line(C.d('M', (-WIDE, -1.85), 'L', (WIDE, -1.85)), OUT, 6), line(C.d('M', (-WIDE, -1.55), 'L', (WIDE, -1.55)), '#FFFFFF', 6, 0.3))
    C.write(A + 'counter')
    V = World(-0.2, -1.55, 1.4, 0.3, (0.6, -1.5))      # the grand vase
    V.add(blob(V.d('M', (0.3, 0.1), 'Q', (0.2, -0.3), (0.05, -0.5), 'Q', (-0.15, -1.2), (0.25, -1.5), 'L', (0.95, -1.5),
                   'Q', (1.35, -1.2), (1.15, -0.5), 'Q', (1.0, -0.3), (0.9, 0.1), 'Z'), BLUE,
               V.d('M', (0.1, -0.7), 'Q', (0.2, -1.1), (0.45, -1.2)), V.d('M', (1.1, -0.5), 'Q', (1.25, -1.1), (0.9, -1.45), 'L', (0.8, -1.3), 'Z')))
    V.add(V.ell(0.6, 0.1, 0.32, 0.08, shade(BLUE, 0.5), OUT, 5),
          path(V.d('M', (0.6, -0.95), 'C', (0.2, -0.7), (0.3, -0.45), (0.6, -0.6), 'C', (0.9, -0.45), (1.0, -0.7), (0.6, -0.95), 'Z'), '#F6A5C0', OUT, 4),
          line(V.d('M', (0.32, 0.1), 'L', (0.88, 0.1), 'M', (0.45, 0.16), 'L', (0.75, 0.04), 'M', (0.45, 0.04), 'L', (0.75, 0.16)), '#FFFFFF', 2.5, 0.9))
    V.write(A + 'vase')
    write(A + 'spider', 60, 160, (0.5, 0.95), line('M30,0 V110', '#FFFFFF', 2.5, 0.9), circ(30, 126, 16, OUT, None),
          line('M16,120 L4,112 M16,130 L4,138 M44,120 L56,112 M44,130 L56,138', OUT, 4), circ(25, 122, 4, '#FFFFFF', None), circ(35, 122, 4, '#FFFFFF', None))
    B = World(1.5, -1.55, 2.9, -0.35, (2.2, -1.5))      # the tin bucket of water
    B.add(blob(B.d('M', (1.65, -0.5), 'L', (1.8, -1.5), 'L', (2.6, -1.5), 'L', (2.75, -0.5), 'Z'), '#B8C4CC', None,
               B.d('M', (2.5, -0.55), 'L', (2.62, -0.55), 'L', (2.5, -1.45), 'L', (2.4, -1.45), 'Z')),
          B.ell(2.2, -0.5, 0.55, 0.1, '#7CC4E8', OUT, 5), line(B.d('M', (1.72, -0.9), 'L', (2.68, -0.9)), shade('#B8C4CC', 0.3), 5))
    B.write(A + 'bucket')
    P = World(-1.2, -1.2, 1.2, 1.0, (0, 0))             # the wilting bouquet, lying on the counter: the piece
    P.add(*flowers(P, 0.0, -0.9, 0.8))
    P.write(A + 'bouquet_wilted')
    F = World(1.0, -1.0, 3.4, 1.4, (2.2, -0.6))          # the perked-up bouquet standing in the bucket
    F.add(*flowers(F, 2.2, -0.6, 0.0))
    F.write(A + 'bouquet')
    write(A + 'bow', 170, 90, (0.5, 0.5), path('M85,45 C60,10 10,8 14,42 C16,74 60,70 85,45 Z', '#F6A5C0'),
          path('M85,45 C110,10 160,8 156,42 C154,74 110,70 85,45 Z', '#F6A5C0'),
          path('M80,50 L60,88 M90,50 L110,88', 'none', '#E07FA0', 10), circ(85, 45, 12, '#E07FA0'))
    write(A + 'bow_ghost', 170, 90, (0.5, 0.5), path('M85,45 C60,10 10,8 14,42 C16,74 60,70 85,45 C110,10 160,8 156,42 C154,74 110,70 85,45 Z',
                                                      'none', '#FFFFFF', 6, 0.8).replace('/>', ' stroke-dasharray="14 12"/>'))
    for k, c in enumerate((RED, YELLOW, PURPLE, '#F6A5C0')):
        write(A + f'petal{k}', 40, 30, (0.5, 0.5), path('M4,15 Q20,-4 36,15 Q20,34 4,15 Z', c, OUT, 4))
    write(A + 'pollen', 160, 110, (0.5, 0.5), *[circ(x, y, r, '#FFE477', None, op=0.8) for x, y, r in
                                                 ((40, 60, 30), (80, 40, 36), (120, 62, 30), (76, 80, 28))],
          *[circ(x, y, 4, ORANGE, None) for x, y in ((50, 50), (90, 36), (118, 66), (70, 78))])
    write(A + 'achoo', 200, 80, (0.5, 0.5), line('M10,40 L50,40 M20,14 L54,28 M20,66 L54,52', OUT, 7))
    heart(A + 'heart')
    sparkle(A + 'sparkle')
    checkpoint(A + 'checkpoint', '#F6A5C0')
    hintdot(A + 'hintdot')
    figures.kid(A + 'k', PURPLE, HAIR, 'bun', apron=APRON)


def scene():
    S = Skel('level42')
    S.bone('root')
    S.img('shop', 'root', A + 'shop')
    figures.add_kid(S, 'k', -2.05, -2.75, 0.9, A + 'k', front_arm_rot=25, back_arm_rot=-15)
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': -0.95, 'y': 1.7}})
    for k in range(6):
        S.bone(f'pt{k}', 'kHead', -0.7 + k * 0.3, 1.75 - abs(k - 2.5) * 0.1)
        S.slot(f'hairPetal{k}', f'pt{k}', None, {'a': {'image': A + f'petal{k % 4}', 'rotation': 30 * k}})
    S.bone('counter', 'root', 0, -1.6)
    S.img('counter', 'counter', A + 'counter')
    S.bone('vase', 'root', 0.6, -1.5)
    S.bone('spider', 'vase', 0.0, 3.0)
    S.slot('spider', 'spider', 'a', {'a': {'image': A + 'spider'}})
    S.img('vase', 'vase', A + 'vase')
    S.bone('bucket', 'root', 2.2, -1.5)
    S.bone('flowers', 'root', 2.2, -0.6)
    S.bone('bow', 'root', 2.2, -0.3)
    S.slot('flowers', 'flowers', None, {'a': {'image': A + 'bouquet'}})
    S.img('bucket', 'bucket', A + 'bucket')
    S.slot('bowGhost', 'bow', None, {'a': {'image': A + 'bow_ghost', 'scaleX': 1.1, 'scaleY': 1.6}})
    S.slot('bow', 'bow', None, {'a': {'image': A + 'bow', 'scaleX': 1.1, 'scaleY': 1.4}})
    S.bone('pollen', 'root', 0.4, 0.9)
    S.slot('pollen', 'pollen', None, {'a': {'image': A + 'pollen'}})
    S.bone('achoo', 'kHead', 1.5, 0.8)
    S.slot('achoo', 'achoo', None, {'a': {'image': A + 'achoo', 'rotation': 180}})
    for k in range(6):
        S.bone(f'petal{k}', 'root', 1.0 + (k % 3) * 0.5, 0.6 + (k // 3) * 0.5)
        S.slot(f'petal{k}', f'petal{k}', None, {'a': {'image': A + f'petal{k % 4}'}})
    S.bone('spark1', 'root', 1.5, 0.9)
    S.bone('spark2', 'root', 2.9, 0.3)
    for k in (1, 2):
        S.slot(f'spark{k}', f'spark{k}', None, {'a': {'image': A + 'sparkle'}})
    hearts(S, A + 'heart', ('kHead', -1.0, 2.2), ('kHead', 1.1, 2.5))

    def spider(a, t0=0):
        a.tr('spider', (0, 0, 0), (0.5, 0, -0.25), (1.0, 0, 0), (1.5, 0, -0.25), (a.dur, 0, 0))

    def begin(a):
        a.face('k', (0, 'happy', 'smile'), (0.8, 'wide', 'o'), (1.3, 'worried', 'worried'))
        a.hop('kBody', 0.1, 0.2, 0.3).pop('sweat', 'kHead', 1.25, size=1)
        a.rot('kHead', (0, 0), (0.8, 0), (1.0, -10), (1.6, -6)).ev(0.85, 1)
        a.tr('spider', (0, 0, 0.4), (1.0, 0, 0.4), (1.4, 0, 0, EOUT), (1.6, 0, 0))

    def idle(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.6, 'lookR', None), (1.5, 'worried', None))
        a.rot('kHead', (0, -6), (0.6, -12), (1.4, -4), (2.0, -6))
        a.rot('kArmF', (0, 0), (0.5, 20), (1.0, 0), (1.5, 20), (2.0, 0))
        spider(a)

    def watered(a):
        a.pop('flowers', 'flowers', 0.05, size=1).sc('flowers', (0.3, 1, 1), (0.45, 0.95, 1.1), (0.7, 1, 1))
        a.att('sweat', (0, None)).pop('spark1', 'spark1', 0.3).pop('spark2', 'spark2', 0.4)
        a.att('spark1', (0.8, None)).att('spark2', (0.85, None))
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3).ev(0.05, 1).ev(0.35, 2)

    def idle1(a):
        a.breathe('kBody', 0.03).sway('flowers', 3).face('k', (0, 'lookR', 'smile'), (1.4, 'open', None))
        a.att('bowGhost', (0, 'a')).col('bowGhost', (0, '#FFFFFF66'), (1.0, '#FFFFFFFF'), (2.0, '#FFFFFF66'))
        spider(a)

    def tied(a):
        a.att('bowGhost', (0, None)).pop('bow', 'bow', 0.05).pop('spark1', 'spark1', 0.2).att('spark1', (0.8, None))
        a.hop('kBody', 0.25, 0.3, 0.35).face('k', (0, 'happy', 'open')).ev(0.05, 1).ev(0.3, 2)

    def idle2(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookR', 'smile'), (1.2, 'happy', None))
        a.wobble('flowers', 0.2, 5, 0.6).wobble('flowers', 1.0, 5, 0.6)
        a.rot('kBody', (0, 0), (0.6, -4), (1.2, -4), (1.8, 0))
        spider(a)

    def finish(a):
        a.rot('flowers', (0, 0), (0.35, 18, EOUT), (0.7, 18), (0.85, -6), (1.1, 0))
        a.rot('kBody', (0, 0), (0.3, -8), (0.65, -8), (0.75, 6), (1.0, 0))
        a.face('k', (0, 'closed', 'o'), (0.7, 'closed', 'open'), (1.05, 'happy', 'open'))
        a.att('pollen', (0.3, 'a'), (1.0, None)).sc('pollen', (0.3, 0.4, 0.4), (0.6, 1.2, 1.2), (1.0, 1.5, 1.5))
        a.col('pollen', (0.3, '#FFFFFFFF'), (0.8, '#FFFFFFFF'), (1.0, '#FFFFFF00'))
        a.att('achoo', (0.7, 'a'), (1.1, None))
        for k in range(6):
            a.att(f'petal{k}', (0.7, 'a'), (1.5, None))
            dx, dy = (k % 3 - 1) * 1.2, 0.8 + (k // 3) * 0.6
            a.tr(f'petal{k}', (0.7, 0, 0, EOUT), (1.1, dx, dy), (1.5, dx * 1.2, dy - 0.8))
            a.rot(f'petal{k}', (0.7, 0), (1.5, 200 + 40 * k))
        for k in range(6):
            a.att(f'hairPetal{k}', (0.75 + 0.05 * k, 'a'))
        a.ev(0.3, 1).ev(0.7, 2).ev(1.1, 3)

    def win(a):
        a.hop('kBody', 0.1, 0.25, 0.4).face('k', (0, 'happy', 'open'))
        a.sway('flowers', 5).rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45)
        for k in range(3):
            a.att(f'petal{k}', (0.2 * k, 'a'), (1.4, None))
            a.tr(f'petal{k}', (0.2 * k, (k - 1) * 1.4, 2.6), (1.4, (k - 1) * 1.4 + 0.4, 0.2))
            a.rot(f'petal{k}', (0.2 * k, 0), (1.4, 180))
        a.rot('kArmB', (0, 0), (0.4, -120), (0.8, -100), (1.2, -120), (1.5, 0))
        spider(a)
        a.ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, watered), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 1.0, tied), ('Idle2', 1.8, idle2), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(42, '"Fresh flowers": the wilting bouquet into the bucket of water (the grand vase is dry), a bow round it, a sniff.', S)
    L.wrong_target('Vase', (0.6, -0.75), box=(1.3, 1.6))
    L.drag('Bouquet', (-0.55, -1.2), A + 'bouquet_wilted', ('Bucket', (2.2, -0.75)), radius=0.7, target_radius=0.65,
           via=[(0.6, 0.6)], say='The bouquet (at -0.55, -1.20) over the dry vase to the bucket (2.20, -0.75): a lifted piece rides 0.3 above the finger.')
    knot = (2.2, -0.3)
    pts = [knot, (1.45, 0.25), (1.45, -0.85), (2.95, 0.25), (2.95, -0.85)]
    stroke = [knot, (1.8, 0.2), (1.45, 0.25), (1.3, -0.3), (1.45, -0.85), (1.8, -0.7), knot, (2.6, 0.2), (2.95, 0.25),
              (3.1, -0.3), (2.95, -0.85), (2.6, -0.7), knot]
    L.draw('Bow', pts, stroke, closed=True, img=A + 'checkpoint', dot=A + 'hintdot', stroke=stroke, speed=1.6,
           say='A bow round the stems: out to the left loop, back through the knot, round the right loop; the ink runs 0.2 above the finger.')
    L.tap('Flowers', (2.2, 0.5), radius=0.75, say='Smell the flowers.')
    L.write(zoom=(-0.3, -1.5), sounds={
        'Begin': [20],
        'IdleToIdle1': [24, 18],
        'Idle1ToIdle2': [2, 3],
        'FinishToWin': [4, 2, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
