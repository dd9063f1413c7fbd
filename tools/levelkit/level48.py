"""Level 48, "Pumpkin patch": a farm kid wants the giant pumpkin for the fair, but the leaves hide it (and one leaf
shades a sleeping mouse: leave that one). Snip its stalk, heave it into the wheelbarrow, lift the handles: the
pumpkin is so heavy that the barrow tips back and the kid hangs in the air."""
from common import *

A = 'Level48/'
PUMPKIN, SOIL, STRAW = '#FF8A2A', '#9C6B45', '#EBC46A'
PUMP = (-0.6, -2.0)
BARROW = (1.75, -2.1)


def leaf(W, cx, cy, w, h, c=LEAF):
    pts = [(cx - w / 2, cy), (cx - w * 0.35, cy + h * 0.42), (cx, cy + h / 2), (cx + w * 0.38, cy + h * 0.4), (cx + w / 2, cy),
           (cx + w * 0.35, cy - h * 0.42), (cx, cy - h / 2), (cx - w * 0.38, cy - h * 0.4)]
    return [path(W.smooth(pts), c), line(W.d('M', (cx - w * 0.4, cy), 'L', (cx + w * 0.4, cy)), shade(c, 0.3), 6),
            line(W.d('M', (cx, cy), 'L', (cx - w * 0.2, cy + h * 0.3), 'M', (cx, cy), 'L', (cx + w * 0.2, cy - h * 0.3)), shade(c, 0.3), 5)]


def art():
    W = backdrop()
    sky(W)
    for x in xs(9.0, -12.0):
        W.add(W.rect(x - 1.0, 0.6, 2.0, 1.5, 0.05, BRICK, OUT, 5), path(W.d('M', (x - 1.2, 2.1), 'L', (x, 2.9), 'L', (x + 1.2, 2.1), 'Z'), shade(BRICK, 0.3), OUT, 5),
              W.rect(x - 0.35, 0.6, 0.7, 0.9, 0.05, WHITE, OUT, 4))
    W.add(path(W.d('M', (-WIDE, 0.7), 'C', (-6, 1.1), (4, 0.4), (WIDE, 0.8), 'L', (WIDE, -8), 'L', (-WIDE, -8), 'Z'), '#C9B458', None),
          line(W.d('M', (-WIDE, 0.7), 'C', (-6, 1.1), (4, 0.4), (WIDE, 0.8)), OUT, 6))
    for x in xs(1.3):
        W.add(W.rect(x - 0.07, 0.2, 0.14, 0.9, 0.04, WOOD, OUT, 4))
    W.add(line(W.d('M', (-WIDE, 0.85), 'L', (WIDE, 0.85), 'M', (-WIDE, 0.5), 'L', (WIDE, 0.5)), WOOD, 10))
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 7.8, 0, SOIL, None), line(W.d('M', (-WIDE, -0.2), 'L', (WIDE, -0.2)), OUT, 6))
    for k in range(7):
        y = -0.6 - k * 0.6
        W.add(line(W.d('M', (-WIDE, y), 'L', (WIDE, y)), shade(SOIL, 0.15), 8))
    for x, y in ((-3.0, -0.6), (2.9, -0.7), (-2.6, -2.4), (3.0, -3.2), (-1.5, -0.5), (1.2, -0.5)):
        W.add(W.ell(x, y, 0.3, 0.22, PUMPKIN, OUT, 4), line(W.d('M', (x, y + 0.2), 'L', (x + 0.05, y + 0.3)), LEAF, 6))
    W.write(A + 'farm', defs=vgrad('sky', '#FFB873', '#FFE2B8'))
    P = World(-1.3, -0.85, 1.3, 0.95, (0, 0))         # the giant pumpkin (the piece), its stalk stub on top
    for dx, rx in ((-0.65, 0.5), (0.65, 0.5), (-0.3, 0.55), (0.3, 0.55), (0, 0.5)):
        P.add(P.ell(dx, 0, rx, 0.78, PUMPKIN, OUT, 6))
    P.add(line(P.d('M', (-0.75, 0.35), 'Q', (-0.55, 0.6), (-0.3, 0.65)), '#FFFFFF', 8, 0.35),
          P.rect(-0.09, 0.7, 0.18, 0.22, 0.05, '#6B8F3A', OUT, 5))
    P.write(A + 'pumpkin')
    V = World(-0.3, -1.35, 1.7, 0.2, (-0.3, -1.15))      # the vine from the stalk off into the patch
    V.add(tube(V.d('M', (-0.3, -1.15), 'C', (-0.3, -0.6), (0.4, -0.5), (0.6, -0.9), 'S', (1.1, -1.2), (1.3, -0.8)), '#6B8F3A', 18),
          *leaf(V, 0.75, -0.35, 0.7, 0.5, '#6FB657'))
    V.write(A + 'vine')
    for n, (cx, cy, w, h) in {'leaf_a': (0, 0, 1.8, 1.5), 'leaf_b': (0, 0, 1.8, 1.5), 'leaf_m': (0, 0, 1.3, 1.0)}.items():
        L = World(-w / 2 - 0.05, -h / 2 - 0.05, w / 2 + 0.05, h / 2 + 0.05)
        L.add(*leaf(L, 0, 0, w, h, LEAF if n != 'leaf_b' else '#5FB455'))
        L.write(A + n)
    M = World(-0.4, -0.2, 0.5, 0.4, (0, 0))            # the mouse's tail and the Z's of its nap
    M.add(line(M.d('M', (-0.35, -0.1), 'Q', (-0.05, -0.15), (0.1, 0.05), 'Q', (0.2, 0.2), (0.05, 0.25)), '#C79B9B', 6))
    M.write(A + 'tail')
    write(A + 'zzz', 70, 80, (0.5, 0.5), line('M10,46 H34 L10,70 H34 M40,10 H60 L40,30 H60', '#FFFFFF', 6))
    write(A + 'shears', 140, 100, (0.5, 0.5), path('M60,46 L132,22 L136,30 L66,56 Z', '#C8CDD6'), path('M60,54 L132,78 L136,70 L66,44 Z', '#B0B6C0'),
          circ(34, 30, 22, RED), circ(34, 30, 10, SOIL), circ(34, 70, 22, RED), circ(34, 70, 10, SOIL), circ(62, 50, 6, OUT, None))
    B = World(-1.2, -0.5, 1.6, 1.1, (0, 0))           # the wheelbarrow, its wheel at the left
    B.add(tube(B.d('M', (-0.75, 0.1), 'L', (1.5, 0.55)), WOOD, 20), tube(B.d('M', (0.9, 0.3), 'L', (0.95, -0.3)), WOOD, 16),
          path(B.d('M', (-1.0, 0.95), 'L', (0.95, 0.95), 'L', (0.7, 0.2), 'L', (-0.65, 0.2), 'Z'), BLUE),
          line(B.d('M', (-0.8, 0.8), 'L', (0.8, 0.8)), '#FFFFFF', 6, 0.4), B.ell(-0.75, -0.1, 0.35, 0.35, '#3B3F4A'), B.ell(-0.75, -0.1, 0.12, 0.12, '#C8CDD6', OUT, 4))
    B.write(A + 'barrow')
    write(A + 'snip', 80, 80, (0.5, 0.5), line('M10,40 H30 M50,40 H70 M40,10 V30 M40,50 V70', '#FFFFFF', 7))
    heart(A + 'heart')
    sparkle(A + 'sparkle')
    figures.kid(A + 'k', RED, HAIR, 'short', pants=BLUE, shoes='#6B4A2A', stripes=None, apron=BLUE,
                head_extra=path('M40,72 C46,30 174,30 180,72 Z', STRAW) + path('M0,80 Q110,58 220,80 Q110,100 0,80 Z', STRAW) +
                line('M44,66 Q110,52 176,66', RED, 8))


def scene():
    S = Skel('level48')
    S.bone('root')
    S.img('farm', 'root', A + 'farm')
    S.bone('vine', 'root', PUMP[0], PUMP[1] + 0.85)
    S.slot('vine', 'vine', 'a', {'a': {'image': A + 'vine'}})
    S.bone('tail', 'root', -1.72, -3.4)
    S.img('tail', 'tail', A + 'tail')
    S.bone('zzz', 'root', -2.25, -2.7)
    S.slot('zzz', 'zzz', None, {'a': {'image': A + 'zzz'}})
    S.bone('wheel', 'root', BARROW[0] - 0.75, BARROW[1] - 0.1)
    S.bone('barrow', 'wheel', 0.75, 0.1)
    S.slot('pumpkinIn', 'barrow', None, {'a': {'image': A + 'pumpkin', 'x': 0.0, 'y': 1.3, 'scaleX': 0.8, 'scaleY': 0.8}})
    S.img('barrow', 'barrow', A + 'barrow')
    figures.add_kid(S, 'k', -2.45, -1.35, 0.8, A + 'k', front_arm_rot=20, back_arm_rot=-15)
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': 0.95, 'y': 1.8}})
    S.bone('snip', 'root', PUMP[0], PUMP[1] + 0.95)
    S.slot('snip', 'snip', None, {'a': {'image': A + 'snip'}})
    S.bone('spark', 'root', BARROW[0], BARROW[1] + 2.0)
    S.slot('spark', 'spark', None, {'a': {'image': A + 'sparkle'}})
    hearts(S, A + 'heart', ('kHead', -0.9, 2.2), ('kHead', 1.0, 2.4))
    handle = (BARROW[0] + 1.3 - -2.45, BARROW[1] + 0.35 - -1.35)

    def snooze(a):
        a.att('zzz', (0, 'a')).tr('zzz', (0, 0, 0), (a.dur, 0.2, 0.5)).col('zzz', (0, '#FFFFFF00'), (0.3, '#FFFFFFFF'), (a.dur * 0.8, '#FFFFFFFF'), (a.dur, '#FFFFFF00'))
        a.rot('tail', (0, 0), (a.dur / 2, 8), (a.dur, 0))

    def begin(a):
        a.tr('k', (0, -1.2, 0), (0.3, -0.6, 0.2), (0.6, 0, 0, EOUT), (0.7, 0, 0)).ev(0.6, 1)
        a.face('k', (0, 'happy', 'smile'), (0.8, 'lookD', None), (1.15, 'worried', 'worried')).pop('sweat', 'kHead', 1.2).ev(1.2, 2)
        snooze(a)

    def idle(a):
        a.breathe('kBody', 0.03).face('k', (0, 'worried', 'worried'), (0.5, 'lookD', None), (1.5, 'worried', None))
        a.rot('kHead', (0, 0), (0.5, -8), (1.5, -8), (2.0, 0)).rot('kArmF', (0, 0), (0.5, 45), (1.5, 45), (2.0, 0))
        snooze(a)

    def found(a):
        a.att('sweat', (0, None)).pop('spark', 'spark', 0.05).att('spark', (0.6, None))
        a.tr('spark', (0, PUMP[0] - BARROW[0], PUMP[1] - BARROW[1] - 0.8))
        a.face('k', (0, 'wide', 'o'), (0.4, 'happy', 'open')).hop('kBody', 0.35, 0.3, 0.3).ev(0.05, 1)
        snooze(a)

    def idle1(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookD', 'smile'), (1.0, 'lookR', None), (1.6, 'lookD', None))
        a.rot('kArmF', (0, 0), (0.5, 45), (1.5, 45), (2.0, 0))
        snooze(a)

    def snipped(a):
        a.pop('snip', 'snip', 0.0).att('snip', (0.4, None)).ev(0.0, 1)
        a.rot('vine', (0, 0), (0.15, -6), (0.5, -12)).col('vine', (0, '#FFFFFFFF'), (0.3, '#FFFFFFFF'), (0.8, '#FFFFFF00')).att('vine', (0.8, None))
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3)
        snooze(a)

    def idle2(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookD', 'smile'), (0.9, 'lookR', None)).rot('kArmB', (0, 0), (0.5, -70), (1.3, -70), (1.8, 0))
        a.wobble('barrow', 1.0, 4)
        snooze(a)

    def loaded(a):
        a.pop('pumpkinIn', 'barrow', 0.0, size=1).sc('wheel', (0, 1, 1), (0.15, 1.04, 0.9), (0.4, 1, 1)).ev(0.0, 1)
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3)
        snooze(a)

    def idle3(a):
        a.breathe('kBody', 0.03).face('k', (0, 'lookR', 'smile')).wobble('barrow', 0.3, 4).wobble('barrow', 1.0, 4)
        snooze(a)

    def finish(a):
        a.tr('k', (0, 0, 0), (0.1, 0, 0), (0.45, handle[0], handle[1], EOUT), (0.6, handle[0], handle[1]), (0.95, handle[0], handle[1] + 1.2, EOUT),
             (1.5, handle[0], handle[1] + 1.1))
        a.rot('kArmB', (0, 0), (0.45, 0), (0.6, 170)).rot('kArmF', (0, 0), (0.45, 0), (0.6, 170))
        a.rot('wheel', (0, 0), (0.6, 0), (0.95, 32, BACK), (1.5, 30))
        a.face('k', (0, 'happy', 'smile'), (0.6, 'closed', 'flat'), (0.95, 'wide', 'o'), (1.25, 'happy', 'open'))
        a.ev(0.6, 1).ev(0.95, 2).ev(1.25, 3)
        snooze(a)

    def win(a):
        a.tr('k', (0, handle[0], handle[1] + 1.1), (0.75, handle[0], handle[1] + 1.2), (1.5, handle[0], handle[1] + 1.1))
        a.rot('kArmB', (0, 170)).rot('kArmF', (0, 170)).rot('wheel', (0, 30), (0.75, 33), (1.5, 30))
        a.rot('kBody', (0, 0), (0.375, 8), (0.75, 0), (1.125, -8), (1.5, 0)).face('k', (0, 'happy', 'open'))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45).ev(0, 1)
        snooze(a)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, found), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.9, snipped), ('Idle2', 1.8, idle2), ('Idl2eToIdle3', 0.8, loaded), ('Idle3', 1.6, idle3),
              ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(48, '"Pumpkin patch": the leaves off the giant pumpkin (not the mouse\'s), its stalk snipped, into the barrow, the handles up.', S)
    L.erase('Leaves', (-0.75, -2.3), (3.9, 2.8), [
        ('LeafA', (-1.1, -1.7), A + 'leaf_a', 'TrueErase', (1.9, 1.6)),
        ('LeafB', (0.1, -1.75), A + 'leaf_b', 'TrueErase', (1.9, 1.6)),
        ('MouseLeaf', (-2.35, -3.35), A + 'leaf_m', 'FalseErase', (1.4, 1.1))], brush=0.7, rows=0.23, pad=0.25, hand=(0.3, -2.2),
        say='Rub the two big leaves off the pumpkin in rows 0.23 apart with the 0.7 brush, leaving the leaf the mouse sleeps under.')
    L.drag('Shears', (2.45, -3.4), A + 'shears', ('Stalk', (PUMP[0], PUMP[1] + 0.9)), rot=20,
           say='The shears (at 2.45, -3.40) onto the stalk on top of the pumpkin.')
    L.drag('Pumpkin', PUMP, A + 'pumpkin', ('Tray', (BARROW[0], BARROW[1] + 0.65)), radius=0.8, target_radius=0.7, order=4,
           via=[(0.6, -0.9)], say='The pumpkin (at -0.60, -2.00) up into the wheelbarrow.')
    L.tap('Barrow', (BARROW[0] + 0.1, BARROW[1] + 0.45), radius=0.8, say='The wheelbarrow.')
    L.write(zoom=(1.0, -1.5), sounds={
        'Begin': [15, 20],
        'IdleToIdle1': [18],
        'Idle1ToIdle2': [2],
        'Idl2eToIdle3': [24],
        'FinishToWin': [15, 4, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
