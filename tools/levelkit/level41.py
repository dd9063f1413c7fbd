"""Level 41, "Open wide": a crocodile with a toothache at the zoo; its keeper pulls out the fish bone,
puts paste on the brush, brushes the dirty teeth (the gold tooth is a crown and stays) and gives it water."""
from common import *

A = 'Level41/'
GREEN, CROC = '#4FA84A', '#6BBF59'
PINK = '#F2A0A8'


def art():
    # The zoo pond under a summer sky, as wide as a 21:9 window.
    W = backdrop()
    sky(W)
    for x in xs(5.5, -14.5):
        W.add(path(W.smooth([(x - 2.2, 0.8), (x - 1.2, 2.4), (x, 2.9), (x + 1.3, 2.3), (x + 2.4, 0.8)]), '#BFE3C0', None))
    for x in xs(3.6, -14.0):
        W.add(line(W.d('M', (x, 0.6), 'Q', (x + 0.15, 2.0), (x - 0.1, 3.2)), '#A77B4F', 16),
              path(W.smooth([(x - 1.0, 3.0), (x - 0.2, 3.6), (x + 0.9, 3.1), (x + 0.1, 3.3)]), LEAF, None, op=0.85))
    W.add(W.rect(-WIDE, -0.2, 2 * WIDE, 1.2, 0, '#D6CFC4', None))
    for x in xs(1.2):
        W.add(line(W.d('M', (x, -0.2), 'L', (x, 1.0)), '#BDB4A6', 4))
    W.add(line(W.d('M', (-WIDE, 1.0), 'L', (WIDE, 1.0)), OUT, 6))
    W.add(W.rect(-WIDE, -1.7, 2 * WIDE, 1.5, 0, '#7CC4E8', None))
    for x in xs(2.0, -14.6):
        W.add(line(W.d('M', (x, -0.8), 'q', ), '#FFFFFF', 0) if False else
              line(W.d('M', (x - 0.4, -0.7), 'Q', (x, -0.55), (x + 0.4, -0.7)), '#FFFFFF', 6, 0.6))
    W.add(path(W.d('M', (-WIDE, -1.6), 'C', (-8, -1.3), (-3, -1.9), (0, -1.6), 'C', (4, -1.3), (9, -1.9), (WIDE, -1.6),
                   'L', (WIDE, -8), 'L', (-WIDE, -8), 'Z'), SAND, None))
    W.add(line(W.d('M', (-WIDE, -1.6), 'C', (-8, -1.3), (-3, -1.9), (0, -1.6), 'C', (4, -1.3), (9, -1.9), (WIDE, -1.6)), OUT, 6))
    for x in xs(2.7, -14.0):
        W.add(ell(W.X(x), W.Y(-3.0 - (x % 1.3)), 14, 8, shade(SAND, 0.12), None))
    W.write(A + 'zoo', defs=vgrad('sky', '#A8DDF7', '#E4F6FF'))

    # The crocodile, its head to the left, jaws open. Its body and tail behind, to the right.
    B = World(0.8, -2.9, 6.2, -0.3, (2.4, -1.9))
    B.add(path(B.smooth([(2.0, -2.4), (2.6, -1.0), (4.2, -0.9), (5.9, -1.7), (4.2, -2.5), (2.6, -2.55)]), CROC),
          path(B.d('M', (2.4, -2.35), 'Q', (4.0, -2.75), (5.6, -1.9), 'Q', (4.2, -2.3), (2.6, -2.2), 'Z'), shade(CROC), None, op=0.6))
    for x in (3.0, 3.6, 4.2, 4.8):
        B.add(path(B.d('M', (x - 0.22, -1.0 - (x - 3) * 0.1), 'L', (x, -0.72 - (x - 3) * 0.1), 'L', (x + 0.22, -1.0 - (x - 3) * 0.1), 'Z'),
                   shade(CROC, 0.1)))
    B.add(B.ell(3.2, -2.5, 0.35, 0.22, shade(CROC, 0.1)), B.ell(4.5, -2.45, 0.35, 0.22, shade(CROC, 0.1)))
    B.write(A + 'croc_body')
    T = World(4.8, -2.6, 7.6, -1.2, (5.2, -1.9))
    T.add(path(T.d('M', (5.0, -1.5), 'Q', (6.3, -1.6), (7.5, -2.3), 'Q', (6.2, -2.2), (5.0, -2.35), 'Z'), CROC))
    T.write(A + 'croc_tail')
    L = World(-1.2, -2.3, 2.8, -1.0, (2.3, -1.6))     # the lower jaw, its hinge at the right
    L.add(path(L.d('M', (2.6, -1.2), 'L', (-0.75, -1.45), 'Q', (-1.05, -1.6), (-0.8, -1.95), 'Q', (0.8, -2.2), (2.6, -2.1), 'Z'), CROC),
          path(L.d('M', (-0.7, -1.9), 'Q', (0.8, -2.15), (2.5, -2.05), 'L', (2.5, -1.85), 'Q', (0.8, -1.95), (-0.6, -1.75), 'Z'), shade(CROC), None, op=0.6))
    teeth = []
    for k in range(6):
        x = -0.55 + k * 0.42
        y = -1.44 + (x + 0.75) * 0.075
        teeth.append(path(L.d('M', (x - 0.12, y), 'L', (x, y + 0.24), 'L', (x + 0.12, y), 'Z'), WHITE, OUT, 4))
    L.add(*teeth)
    L.write(A + 'jaw_low')
    U = World(-1.0, -1.5, 3.2, 1.0, (2.3, -1.3))      # the upper jaw, open, with the eyes on top
    U.add(path(U.d('M', (2.8, -1.3), 'L', (-0.55, 0.0), 'Q', (-0.85, 0.2), (-0.6, 0.45), 'Q', (1.0, 0.25), (2.0, -0.1),
                   'Q', (2.9, -0.4), (3.0, -1.0), 'Z'), CROC),
          line(U.d('M', (-0.3, 0.35), 'Q', (0.8, 0.15), (1.7, -0.1)), '#FFFFFF', 8, 0.3),
          U.ell(-0.55, 0.3, 0.07, 0.05, OUT, None), U.ell(-0.3, 0.28, 0.07, 0.05, OUT, None))
    for k in range(6):
        x = -0.4 + k * 0.42
        y = -0.05 - (x + 0.4) * 0.45 + 0.02
        U.add(path(U.d('M', (x - 0.12, y + 0.04), 'L', (x + 0.02, y - 0.22), 'L', (x + 0.14, y - 0.02), 'Z'), WHITE, OUT, 4))
    U.add(U.ell(1.6, 0.25, 0.36, 0.36, CROC), U.ell(2.25, 0.0, 0.34, 0.34, CROC))
    U.write(A + 'jaw_up')
    M = World(-0.9, -1.7, 2.5, 0.3, (2.3, -1.3))       # inside the mouth
    M.add(path(M.d('M', (2.4, -1.3), 'L', (-0.6, 0.05), 'L', (-0.8, -1.5), 'Q', (0.8, -1.6), (2.4, -1.4), 'Z'), '#B8485A', None),
          path(M.smooth([(-0.2, -1.45), (0.6, -1.0), (1.6, -1.1), (1.9, -1.4)]), PINK, None))
    M.write(A + 'mouth')
    for name, (e1, e2) in {'open': ('o', 'o'), 'worried': ('w', 'w'), 'happy': ('h', 'h'), 'closed': ('c', 'c')}.items():
        E = World(1.2, -0.2, 2.7, 0.7, (1.9, 0.1))
        parts = []
        for cx, cy in ((1.6, 0.3), (2.25, 0.05)):
            if e1 == 'h':
                parts.append(line(E.d('M', (cx - 0.14, cy - 0.02), 'Q', (cx, cy + 0.16), (cx + 0.14, cy - 0.02)), OUT, 6))
            elif e1 == 'c':
                parts.append(line(E.d('M', (cx - 0.14, cy), 'Q', (cx, cy - 0.1), (cx + 0.14, cy)), OUT, 6))
            else:
                parts += [E.ell(cx, cy, 0.2, 0.2, '#FFFDF8', OUT, 5), E.ell(cx - 0.03, cy - 0.02, 0.09, 0.11, OUT, None),
                          E.ell(cx - 0.01, cy + 0.02, 0.03, 0.03, '#FFFFFF', None)]
                if e1 == 'w':
                    parts.append(line(E.d('M', (cx - 0.2, cy + 0.28), 'L', (cx + 0.16, cy + 0.18)), OUT, 5))
        E.add(*parts).write(A + f'croc_eyes_{name}')

    write(A + 'fishbone', 120, 56, (0.5, 0.5), line('M10,28 H104', OUT, 12), line('M10,28 H104', WHITE, 5),
          *[line(f'M{x},10 L{x + 6},46', OUT, 9) + line(f'M{x},10 L{x + 6},46', WHITE, 3) for x in (34, 52, 70, 88)],
          path('M104,28 L118,12 L118,44 Z', WHITE, OUT, 5), circ(16, 28, 12, WHITE, OUT, 5), circ(13, 25, 3, OUT, None))
    write(A + 'paste', 130, 70, (0.5, 0.5), path('M10,16 L96,8 Q104,35 96,62 L10,54 Z', WHITE, OUT, 6),
          path('M10,30 L96,24 L96,44 L10,42 Z', BLUE, None, op=0.9), rect(96, 22, 22, 26, 6, RED, OUT, 5),
          line('M20,22 L88,16', '#FFFFFF', 6, 0.5))
    write(A + 'brush', 70, 300, (0.5, 0.1), tube('M35,290 L35,90', '#5BB5E8', 34),
          rect(12, 10, 46, 84, 12, WHITE, OUT, 6), *[line(f'M{x},16 V86', shade(WHITE, 0.15), 5) for x in (22, 35, 48)])
    write(A + 'foam', 90, 60, (0.5, 0.3), circ(28, 34, 20, WHITE, OUT, 4), circ(52, 26, 22, WHITE, OUT, 4), circ(70, 38, 16, WHITE, OUT, 4),
          circ(22, 22, 5, '#BFE6FF', None))
    write(A + 'bin', 130, 140, (0.5, 0.05), path('M14,30 L26,134 H104 L116,30 Z', '#7FA7C9'),
          line('M46,44 L50,120 M84,44 L80,120', shade('#7FA7C9'), 6), rect(6, 16, 118, 20, 8, shade('#7FA7C9', 0.1)))
    write(A + 'bucket', 150, 150, (0.5, 0.05), path('M20,40 Q75,2 130,40', 'none', OUT, 6),
          path('M20,46 L32,144 H118 L130,46 Z', RED), ell(75, 46, 55, 12, '#7CC4E8', OUT, 6),
          line('M36,70 Q75,80 114,70', '#FFFFFF', 8, 0.35))
    write(A + 'splash', 160, 200, (0.5, 0.02), path('M80,196 C60,140 20,110 30,60 C50,90 64,110 80,120 C96,110 110,90 130,60 '
                                                   'C140,110 100,140 80,196 Z', '#9FD6F2', OUT, 5),
          circ(30, 40, 12, '#9FD6F2', OUT, 4), circ(130, 36, 10, '#9FD6F2', OUT, 4), circ(80, 20, 12, '#9FD6F2', OUT, 4))
    write(A + 'shades', 160, 54, (0.5, 0.5), rect(8, 8, 62, 40, 18, OUT, OUT, 4), rect(90, 8, 62, 40, 18, OUT, OUT, 4),
          line('M70,20 H90', OUT, 8), line('M20,18 L34,18', '#FFFFFF', 6, 0.6), line('M102,18 L116,18', '#FFFFFF', 6, 0.6))
    # Rinsed too soon, the water would wash the paste off the brush before the teeth are clean.
    write(A + 'too_soon', 200, 170, (0.5, 0.5), path('M100,160 C76,110 40,90 50,40 C70,70 84,88 100,96 C116,88 130,70 150,40 '
                                                    'C160,90 124,110 100,160 Z', '#9FD6F2', OUT, 5),
          circ(150, 50, 40, '#FFFFFF', RED, 10), line('M128,28 L172,72 M172,28 L128,72', RED, 10))
    write(A + 'pain', 90, 90, (0.5, 0.5), path('M45,6 L54,34 L84,30 L60,50 L74,80 L45,62 L16,80 L30,50 L6,30 L36,34 Z', YELLOW, OUT, 5),
          line('M45,30 V52', OUT, 6))
    # What rubs away: yellow plaque on the upper and lower teeth; the gold crown is a decoy that stays.
    U2 = World(0.4, -1.05, 1.8, -0.4)
    U2.add(path(U2.smooth([(0.5, -0.55), (0.9, -0.48), (1.4, -0.72), (1.72, -0.95), (1.2, -1.0), (0.6, -0.8)]), '#D9C25A', None, op=0.95))
    for x, y in ((0.7, -0.65), (1.0, -0.7), (1.35, -0.85)):
        U2.add(U2.ell(x, y, 0.09, 0.06, '#B59B3A', None))
    U2.write(A + 'plaque_up')
    L2 = World(-0.5, -1.75, 0.9, -1.35)
    L2.add(path(L2.smooth([(-0.45, -1.45), (0.1, -1.38), (0.85, -1.42), (0.8, -1.7), (0.1, -1.72), (-0.4, -1.68)]), '#D9C25A', None, op=0.95))
    for x in (-0.2, 0.2, 0.55):
        L2.add(L2.ell(x, -1.55, 0.1, 0.06, '#B59B3A', None))
    L2.write(A + 'plaque_low')
    write(A + 'crown', 44, 44, (0.5, 0.5), path('M8,38 L22,6 L36,38 Z', YELLOW, OUT, 5), line('M17,30 L22,16', '#FFFFFF', 5, 0.7))
    write(A + 'gap', 44, 44, (0.5, 0.5), path('M12,38 L22,26 L32,38 Z', '#F2A0A8', OUT, 4))
    sparkle(A + 'sparkle')
    figures.kid(A + 'k', GREEN, HAIR, 'short', pants=WOOD, shoes=OUT)
    heart(A + 'heart')


def scene():
    S = Skel('level41')
    S.bone('root')
    S.img('zoo', 'root', A + 'zoo')
    S.bone('tail', 'root', 5.2, -1.9)
    S.bone('croc', 'root', 2.4, -1.9)
    S.bone('jawLow', 'root', 2.3, -1.6)
    S.bone('jawUp', 'root', 2.3, -1.3)
    S.bone('cEyes', 'jawUp', -0.4, 1.4)
    S.bone('pain', 'root', 0.9, 1.35)
    S.bone('spout', 'root', 0.5, -0.8)
    for k, (x, y) in enumerate(((1.0, -0.6), (0.1, -1.35), (1.7, 0.35)), 1):
        S.bone(f'spark{k}', 'root', x, y)
    S.bone('bin', 'root', -0.5, -3.85)
    S.bone('bucket', 'root', 2.45, -3.8)
    S.bone('brush', 'root', -1.6, -1.75, sx=0.8, sy=0.8)
    S.slot('croc_tail', 'tail', 'a', {'a': {'image': A + 'croc_tail'}})
    S.slot('cShadow', 'croc', 'a', {'a': {'image': 'Common/shadow', 'x': 0.6, 'y': -0.7, 'width': 5.0, 'height': 0.5}})
    S.img('crocBody', 'croc', A + 'croc_body')
    S.img('mouth', 'jawUp', A + 'mouth')
    S.img('jawLow', 'jawLow', A + 'jaw_low')
    S.slot('gap', 'root', 'a', {'a': {'image': A + 'gap', 'x': 1.55, 'y': -1.32}})
    S.img('jawUp', 'jawUp', A + 'jaw_up')
    S.slot('crocEyes', 'cEyes', 'worried', {n: {'image': A + f'croc_eyes_{n}'} for n in ('open', 'worried', 'happy', 'closed')})
    S.slot('pain', 'pain', None, {'a': {'image': A + 'pain'}})
    S.slot('splash', 'spout', None, {'a': {'image': A + 'splash', 'scaleX': 1.3, 'scaleY': 1.3}})
    for k in (1, 2, 3):
        S.slot(f'spark{k}', f'spark{k}', None, {'a': {'image': A + 'sparkle'}})
    S.slot('binShadow', 'bin', 'a', {'a': {'image': 'Common/shadow', 'width': 1.5, 'height': 0.3}})
    S.slot('binBone', 'bin', None, {'a': {'image': A + 'fishbone', 'y': 1.35, 'rotation': 70}})
    S.img('bin', 'bin', A + 'bin')
    S.slot('bucketShadow', 'bucket', 'a', {'a': {'image': 'Common/shadow', 'width': 1.7, 'height': 0.35}})
    S.img('bucket', 'bucket', A + 'bucket')
    figures.add_kid(S, 'k', -2.3, -2.9, 0.85, A + 'k', front_arm_rot=40, back_arm_rot=-15)
    S.slot('shades', 'kHead', None, {'a': {'image': A + 'shades', 'x': 0.04, 'y': 0.97, 'scaleX': 1.05, 'scaleY': 1.05}})
    S.bone('heart1', 'kHead', -0.9, 2.2)
    S.bone('heart2', 'kHead', 1.0, 2.4)
    S.slot('heart1', 'heart1', None, {'a': {'image': A + 'heart'}})
    S.slot('heart2', 'heart2', None, {'a': {'image': A + 'heart'}})
    S.img('brush', 'brush', A + 'brush')
    S.slot('paste', 'brush', None, {'a': {'image': A + 'foam', 'y': 2.9}})
    # The kid's front arm holds the brush: it is drawn over it.
    S.slots.append(S.slots.pop([s['name'] for s in S.slots].index('kArmF')))

    def begin(a):
        a.tr('k', (0, -1.6, 0), (0.3, -0.8, 0.25), (0.6, 0, 0, EOUT), (0.7, 0, 0))
        a.sc('k', (0.55, 1, 1), (0.62, 1.1, 0.9, EOUT), (0.78, 1, 1))
        a.ev(0.6, 1).face('k', (0, 'open', 'smile'), (0.95, 'wide', 'o'), (1.35, 'worried', 'worried'))
        a.att('crocEyes', (0, 'closed'), (0.85, 'worried')).pop('pain', 'pain', 0.9).ev(0.9, 2)
        a.rot('croc_tail' and 'tail', (0, 0), (0.9, 0), (1.1, 6), (1.3, -4), (1.6, 0))

    def idle(a):
        a.breathe('croc', 0.02).breathe('kBody', 0.03).sway('tail', 4)
        a.sc('pain', (0, 1, 1), (0.5, 1.2, 1.2), (1.0, 1, 1), (1.5, 1.2, 1.2), (2.0, 1, 1))
        a.att('crocEyes', (0, 'worried'), (1.3, 'closed'), (1.42, 'worried'))
        a.face('k', (0, 'worried', 'worried'), (0.7, 'lookR', None), (1.6, 'worried', None))
        a.rot('kHead', (0, 0), (0.7, -6), (1.6, -6), (2.0, 0))

    def fish_out(a):
        a.att('pain', (0, None)).pop('binBone', 'bin', 0.05, size=1).ev(0.05, 1)
        a.att('crocEyes', (0, 'happy'), (0.8, 'open')).hop('kBody', 0.25, 0.25, 0.35)
        a.face('k', (0, 'happy', 'smile'), (0.8, 'open', None))

    def idle1(a):
        a.breathe('croc', 0.02).breathe('kBody', 0.03).sway('tail', 4)
        a.face('k', (0, 'lookD', 'smile'), (1.2, 'open', None), (1.8, 'lookD', None))
        a.att('crocEyes', (0, 'open'), (1.0, 'closed'), (1.12, 'open'))

    def pasted(a):
        a.pop('paste', 'brush', 0.05, size=1).ev(0.05, 1).hop('kBody', 0.2, 0.25, 0.3)
        a.face('k', (0, 'happy', 'open'))

    def idle2(a):
        a.breathe('croc', 0.02).breathe('kBody', 0.03).sway('tail', 4).sway('brush', 4)
        a.face('k', (0, 'lookR', 'smile'), (0.9, 'open', None))
        a.att('crocEyes', (0, 'open'), (1.2, 'closed'), (1.32, 'open'))

    def brushed(a):
        for k, t in ((1, 0.05), (2, 0.2), (3, 0.35)):
            a.pop(f'spark{k}', f'spark{k}', t, size=1).att(f'spark{k}', (t + 0.6, None))
        a.att('paste', (0, 'a'), (0.3, None)).ev(0.05, 1).ev(0.4, 2)
        a.att('crocEyes', (0, 'happy')).hop('kBody', 0.3, 0.3, 0.35).face('k', (0, 'happy', 'open'))

    def idle3(a):
        a.breathe('croc', 0.02).breathe('kBody', 0.03).sway('tail', 5)
        a.wobble('bucket', 0.3, 6).wobble('bucket', 1.0, 6)
        a.att('crocEyes', (0, 'open'))
        a.face('k', (0, 'lookR', 'smile'))
        a.rot('kArmB', (0, 0), (0.4, -70), (1.2, -70), (1.6, 0))

    def finish(a):
        a.rot('bucket', (0, 0), (0.1, -8), (0.35, 38, EOUT), (0.75, 38), (0.95, 0))
        a.att('splash', (0.45, 'a'), (1.0, None)).sc('spout', (0, 0.3, 0.3), (0.45, 0.3, 0.3, BACK), (0.65, 1, 1), (1.0, 0.5, 1.3))
        a.rot('jawUp', (0, 0), (0.45, 0), (0.55, 4), (0.65, -2), (0.75, 4), (0.9, 0))
        for k, t in ((1, 0.95), (2, 1.05), (3, 1.15)):
            a.pop(f'spark{k}', f'spark{k}', t, size=1.2)
        a.att('crocEyes', (0, 'open'), (0.45, 'closed'), (0.95, 'happy'))
        a.att('shades', (1.1, 'a')).sc('kHead', (0, 1, 1), (1.1, 1.06, 0.94), (1.25, 1, 1))
        a.rot('kArmB', (0, 0), (1.1, 0), (1.3, -150, BACK), (1.5, -140))
        a.face('k', (0, 'open', 'smile'), (0.95, 'wide', 'o'), (1.1, None, 'open'))
        a.ev(0.45, 1).ev(0.95, 2).ev(1.2, 3)

    def win(a):
        a.rot('tail', (0, 0), (0.2, 12), (0.4, -8), (0.6, 12), (0.8, -8), (1.0, 12), (1.25, -6), (1.5, 0))
        a.hop('k', 0.1, 0.3, 0.4).rot('kArmB', (0, -140), (0.4, -160), (0.8, -140), (1.2, -160), (1.5, -140))
        for k, t in ((1, 0.0), (2, 0.5), (3, 1.0)):
            a.sc(f'spark{k}', (0, 1, 1), (t, 1, 1), (t + 0.2, 1.4, 1.4), (t + 0.4, 1, 1), (1.5, 1, 1))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45)
        a.att('crocEyes', (0, 'happy')).ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, fish_out), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.8, pasted), ('Idle2', 1.8, idle2), ('Idl2eToIdle3', 1.0, brushed), ('Idle3', 1.6, idle3),
              ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(41, '"Open wide": the fish bone out of the crocodile\'s mouth, paste on the brush, the plaque brushed off'
                  ' round the gold tooth, a bucket of water.', S)
    L.drag('FishBone', (-0.1, -0.9), A + 'fishbone', ('Mouth', (0.6, -0.75)), variant='OutOf', rot=-15, z=-0.05,
           target_box=(3.4, 2.0), hint_spot=(-0.5, -3.3),
           say='The fish bone (at -0.10, -0.90) out of the open mouth into the bin, off the mouth: the piece rides 0.3 above the finger.')
    L.drag('Paste', (0.9, -3.5), A + 'paste', ('BrushHead', (-1.6, 0.05)), rot=-12, via=[(0.0, -2.2)],
           say='The toothpaste (at 0.90, -3.50) onto the brush head (-1.60, 0.05).')
    L.erase('Plaque', (0.6, -1.1), (3.0, 1.6), [
        ('Upper', (1.1, -0.725), A + 'plaque_up', 'TrueErase', (1.4, 0.65)),
        ('Lower', (0.2, -1.55), A + 'plaque_low', 'TrueErase', (1.4, 0.4)),
        ('Gold', (1.55, -1.32), A + 'crown', 'FalseErase', (0.44, 0.44))], brush=0.6, hand=(0.9, -0.9),
        say='Brush the plaque off the upper and the lower teeth in rows 0.2 apart, leaving the gold crown alone.')
    L.tap('Bucket', (2.45, -3.1), radius=0.72, say='The bucket of water.')
    L.too_soon('Bucket', (2.45, -3.1), 0.72, A + 'too_soon', (1.0, -0.2))
    L.write(zoom=(-0.1, -1.4), sounds={
        'Begin': [15, 5],
        'IdleToIdle1': [2],
        'Idle1ToIdle2': [24],
        'Idl2eToIdle3': [18, 3],
        'FinishToWin': [14, 18, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
