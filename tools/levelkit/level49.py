"""Level 49, "Fish watch" (a breather): a curious grey cat on a stool dips its paw at the goldfish bowl. One tap on
the ball of yarn, and it rolls off; the cat pounces after it and ends up wrapped like a parcel, while the goldfish
blows heart bubbles."""
from common import *

A = 'Level49/'
CAT, CAT_L, WATER = '#9AA3AE', '#D8DDE3', '#BFE6FF'
BOWL = (1.05, -1.15)
YARN = (-2.0, -3.25)


def art():
    W = backdrop()
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 16, 0, '#F6E7C8', None))
    for x in xs(1.0):
        W.add(line(W.d('M', (x, -2.5), 'L', (x, 8)), '#EFDAB2', 14))
    for x in xs(6.5, -13.0):
        W.add(W.rect(x - 1.2, 0.4, 2.4, 2.4, 0.1, '#CFEFFF', OUT, 6), line(W.d('M', (x, 0.4), 'L', (x, 2.8), 'M', (x - 1.2, 1.6), 'L', (x + 1.2, 1.6)), OUT, 5),
              path(W.smooth([(x - 0.8, 0.6), (x - 0.3, 1.1), (x + 0.2, 0.7)]), '#8ED16F', None, op=0.6))
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 5.5, 0, '#C98A4B', None), line(W.d('M', (-WIDE, -2.5), 'L', (WIDE, -2.5)), OUT, 6))
    for x in xs(1.6):
        W.add(line(W.d('M', (x, -2.5), 'L', (x - 0.5, -8)), shade(WOOD, 0.2), 4))
    W.add(path(W.smooth([(-3.4, -3.4), (-2.8, -2.9), (0, -2.75), (2.8, -2.9), (3.4, -3.4), (2.8, -3.9), (0, -4.05), (-2.8, -3.9)]), '#9B6ADE', None, op=0.8))
    W.write(A + 'room')
    T = World(-0.1, -2.6, 2.2, -1.75, (BOWL[0], -2.6))   # the little table
    T.add(T.rect(0.0, -1.95, 2.1, 0.2, 0.06, WOOD, OUT, 6), T.rect(0.25, -2.6, 0.16, 0.7, 0.05, shade(WOOD, 0.2), OUT, 5),
          T.rect(1.69, -2.6, 0.16, 0.7, 0.05, shade(WOOD, 0.2), OUT, 5))
    T.write(A + 'table')
    Bw = World(-0.9, -0.85, 0.9, 0.95, (0, 0))          # the bowl of water, round (the fish swims inside it)
    Bw.add(Bw.ell(0, 0, 0.82, 0.8, WATER, None, op=0.75), path(Bw.d('M', (-0.78, 0.3), 'Q', (0, 0.4), (0.78, 0.3), 'L', (0.7, 0.45), 'Q', (0, 0.6), (-0.7, 0.45), 'Z'), '#FFFFFF', None, op=0.4))
    Bw.add(path(Bw.d('M', (-0.3, -0.8), 'Q', (-0.1, -0.6), (0.0, -0.8), 'Q', (0.15, -0.55), (0.35, -0.8), 'Z'), LEAF, None))
    Bw.write(A + 'water')
    G = World(-0.9, -0.85, 0.9, 0.95, (0, 0))
    G.add(path(G.d('M', (-0.5, 0.68), 'C', (-0.95, 0.4), (-0.95, -0.7), (0, -0.8), 'C', (0.95, -0.7), (0.95, 0.4), (0.5, 0.68)), 'none', OUT, 6),
          G.ell(0, 0.68, 0.5, 0.09, 'none', OUT, 5), line(G.d('M', (-0.6, 0.2), 'Q', (-0.65, -0.3), (-0.4, -0.55)), '#FFFFFF', 8, 0.6))
    G.write(A + 'glass')
    F = World(-0.4, -0.25, 0.4, 0.25, (0, 0))            # the goldfish, facing left
    F.add(path(F.d('M', (0.15, 0.0), 'L', (0.38, 0.2), 'L', (0.35, -0.2), 'Z'), ORANGE), F.oval(-0.05, 0, 0.24, 0.17, ORANGE),
          path(F.d('M', (-0.05, 0.14), 'L', (0.05, 0.24), 'L', (0.12, 0.12), 'Z'), shade(ORANGE, 0.1), OUT, 4))
    F.write(A + 'fish')
    for name in ('open', 'worried', 'happy'):
        E = World(-0.08, -0.06, 0.08, 0.06, (0, 0))
        if name == 'happy':
            E.add(line(E.d('M', (-0.04, -0.01), 'Q', (0, 0.04), (0.04, -0.01)), OUT, 4))
        else:
            E.add(E.ell(0, 0, 0.045, 0.045, WHITE, OUT, 3), E.ell(-0.01, 0, 0.022, 0.022, OUT, None))
        E.write(A + f'fish_eye_{name}')
    write(A + 'bubble', 30, 30, (0.5, 0.5), circ(15, 15, 10, 'none', '#FFFFFF', 3), circ(12, 11, 3, '#FFFFFF', None))
    write(A + 'bubble_heart', 50, 48, (0.5, 0.5), path('M25,42 C6,30 4,14 14,8 C20,4 25,8 25,13 C25,8 30,4 36,8 C46,14 44,30 25,42 Z', '#F6A5C0', '#FFFFFF', 3, 0.9))
    Cb = World(-0.8, -0.1, 0.8, 1.5, (0, 0))             # the cat sitting, its back to the left
    Cb.add(Cb.oval(0, 0.62, 0.6, 0.65, CAT), path(Cb.smooth([(0.05, 0.15), (0.25, 0.7), (0.1, 1.1), (-0.05, 0.7)]), CAT_L, None),
           Cb.ell(-0.3, 0.05, 0.22, 0.1, CAT_L, OUT, 5), Cb.ell(0.3, 0.05, 0.22, 0.1, CAT_L, OUT, 5),
           line(Cb.d('M', (-0.5, 0.8), 'Q', (-0.35, 0.85), (-0.3, 0.75), 'M', (-0.55, 0.55), 'Q', (-0.4, 0.6), (-0.35, 0.5)), shade(CAT, 0.3), 5))
    Cb.write(A + 'cat_body')
    Ch = World(-0.65, -0.1, 0.65, 1.2, (0, 0))
    Ch.add(path(Ch.d('M', (-0.5, 0.65), 'L', (-0.45, 1.12), 'L', (-0.12, 0.9), 'Z'), CAT), path(Ch.d('M', (0.5, 0.65), 'L', (0.45, 1.12), 'L', (0.12, 0.9), 'Z'), CAT),
           path(Ch.d('M', (-0.42, 0.78), 'L', (-0.4, 1.0), 'L', (-0.22, 0.88), 'Z'), '#F6A5C0', None),
           Ch.oval(0, 0.5, 0.58, 0.5, CAT), Ch.ell(0, 0.3, 0.26, 0.18, CAT_L, None), Ch.ell(0, 0.4, 0.06, 0.04, '#F6A5C0', OUT, 3),
           line(Ch.d('M', (-0.5, 0.35), 'L', (-0.8, 0.4), 'M', (-0.5, 0.28), 'L', (-0.78, 0.22), 'M', (0.5, 0.35), 'L', (0.8, 0.4), 'M', (0.5, 0.28), 'L', (0.78, 0.22)), OUT, 3),
           Ch.ell(-0.35, 0.28, 0.1, 0.06, RED, None, op=0.35), Ch.ell(0.35, 0.28, 0.1, 0.06, RED, None, op=0.35))
    Ch.write(A + 'cat_head')
    write(A + 'cat_paw', 50, 110, (0.5, 0.9), tube('M25,10 L25,88', CAT, 34), circ(25, 92, 15, CAT_L))
    write(A + 'cat_tail', 140, 60, (0.95, 0.5), line('M132,30 Q80,50 40,26 Q20,12 10,26', OUT, 30), line('M132,30 Q80,50 40,26 Q20,12 10,26', CAT, 18))
    for name, parts in {'open': 'o', 'wide': 'w', 'happy': 'h', 'closed': 'c', 'lookR': 'r'}.items():
        E = World(-0.4, -0.12, 0.4, 0.12, (0, 0))
        for cx in (-0.2, 0.2):
            if parts == 'h':
                E.add(line(E.d('M', (cx - 0.08, -0.02), 'Q', (cx, 0.07), (cx + 0.08, -0.02)), OUT, 5))
            elif parts == 'c':
                E.add(line(E.d('M', (cx - 0.08, 0.0), 'Q', (cx, -0.06), (cx + 0.08, 0.0)), OUT, 5))
            else:
                r = 0.1 if parts == 'w' else 0.08
                E.add(E.ell(cx, 0, r * 0.8, r, '#C9E06A', OUT, 4), E.ell(cx + (0.03 if parts == 'r' else 0), 0, 0.025, r * 0.8, OUT, None))
        E.write(A + f'cat_eyes_{name}')
    write(A + 'cat_mouth', 40, 24, (0.5, 0.5), line('M6,8 Q13,18 20,8 Q27,18 34,8', OUT, 4))
    write(A + 'cat_mouth_o', 30, 30, (0.5, 0.5), ell(15, 15, 8, 10, '#B8485A', OUT, 4))
    Y = World(-0.35, -0.35, 0.35, 0.35, (0, 0))
    Y.add(Y.ell(0, 0, 0.32, 0.32, RED), line(Y.d('M', (-0.25, 0.15), 'Q', (0, 0.3), (0.22, 0.18), 'M', (-0.3, -0.05), 'Q', (0, 0.12), (0.3, -0.02),
                                                  'M', (-0.2, -0.22), 'Q', (0.05, -0.08), (0.26, -0.18)), shade(RED, 0.3), 5))
    Y.write(A + 'yarn')
    Wr = World(-0.8, -0.1, 0.8, 1.5, (0, 0))
    Wr.add(line(Wr.d('M', (-0.6, 0.3), 'Q', (0, 0.6), (0.6, 0.25), 'M', (-0.55, 0.8), 'Q', (0, 0.5), (0.58, 0.85), 'M', (-0.4, 1.15), 'Q', (0.1, 0.95), (0.5, 1.2),
                         'M', (-0.62, 0.55), 'Q', (0, 0.95), (0.6, 0.6)), RED, 9))
    Wr.write(A + 'wrap')
    heart(A + 'heart')
    write(A + 'stool', 130, 140, (0.5, 0.0), rect(4, 4, 122, 26, 10, BLUE), tube('M26,30 L16,136 M104,30 L114,136', shade(BLUE, 0.2), 22))


def scene():
    S = Skel('level49')
    S.bone('root')
    S.img('room', 'root', A + 'room')
    S.bone('table', 'root', BOWL[0], -2.6)
    S.img('table', 'table', A + 'table')
    S.bone('bowl', 'root', BOWL[0], BOWL[1])
    S.img('water', 'bowl', A + 'water')
    S.bone('fish', 'bowl', 0.1, -0.15)
    S.img('fish', 'fish', A + 'fish')
    S.slot('fishEye', 'fish', 'worried', {n: {'image': A + f'fish_eye_{n}', 'x': -0.15, 'y': 0.04} for n in ('open', 'worried', 'happy')})
    for k in (1, 2, 3):
        S.bone(f'bub{k}', 'bowl', -0.3 + 0.1 * k, 0.0)
        S.slot(f'bub{k}', f'bub{k}', None, {'a': {'image': A + 'bubble'}, 'h': {'image': A + 'bubble_heart'}})
    S.img('glass', 'bowl', A + 'glass')
    S.bone('stool', 'root', -0.75, -2.75)
    S.img('stool', 'stool', A + 'stool')
    S.bone('cat', 'root', -0.75, -1.35)
    S.bone('catTail', 'cat', -0.45, 0.25)
    S.img('catTail', 'catTail', A + 'cat_tail')
    S.img('catBody', 'cat', A + 'cat_body')
    S.slot('wrap', 'cat', None, {'a': {'image': A + 'wrap'}})
    S.bone('catHead', 'cat', 0.1, 1.15)
    S.img('catHead', 'catHead', A + 'cat_head')
    S.slot('catEyes', 'catHead', 'lookR', {n: {'image': A + f'cat_eyes_{n}', 'y': 0.6} for n in ('open', 'wide', 'happy', 'closed', 'lookR')})
    S.slot('catMouth', 'catHead', 'a', {'a': {'image': A + 'cat_mouth', 'y': 0.25}, 'o': {'image': A + 'cat_mouth_o', 'y': 0.22}})
    S.bone('paw', 'cat', 0.45, 1.0, rot=70)
    S.img('paw', 'paw', A + 'cat_paw')
    S.bone('yarn', 'root', *YARN)
    S.img('yarn', 'yarn', A + 'yarn')
    S.bone('heart1', 'cat', -0.6, 2.4)
    S.slot('heart1', 'heart1', None, {'a': {'image': A + 'heart'}})
    wrapped = (2.3 - -0.75, -2.5 - -1.35)

    def fish_swim(a, worried=True):
        a.tr('fish', (0, 0, 0), (a.dur / 2, -0.25, 0.12), (a.dur, 0, 0)).rot('fish', (0, 0), (a.dur / 4, 8), (a.dur * 0.75, -8), (a.dur, 0))

    def begin(a):
        a.tr('cat', (0, -1.5, -1.2), (0.3, -0.8, 0.3), (0.6, 0, 0, EOUT), (0.7, 0, 0)).sc('cat', (0.6, 1, 1), (0.66, 1.1, 0.9, EOUT), (0.8, 1, 1))
        a.rot('paw', (0, 0), (0.8, 0), (1.1, 25), (1.6, 0)).ev(0.6, 1).ev(1.1, 2)
        a.att('catEyes', (0, 'happy'), (0.8, 'lookR')).att('fishEye', (0, 'open'), (1.1, 'worried'))
        fish_swim(a)

    def idle(a):
        a.rot('paw', (0, 0), (0.5, 30), (0.8, 35), (1.1, 0), (2.0, 0)).rot('catTail', (0, 0), (0.5, 15), (1.0, -10), (1.5, 15), (2.0, 0))
        a.rot('catHead', (0, 0), (0.5, -6), (1.1, 0)).att('catEyes', (0, 'lookR'), (1.5, 'closed'), (1.62, 'lookR'))
        a.tr('fish', (0, 0, 0), (0.5, -0.35, 0.05, EOUT), (0.8, -0.35, 0.05), (1.4, 0.1, -0.1), (2.0, 0, 0))
        a.sc('fish', (0, 1, 1), (0.5, -1, 1), (1.4, 1, 1), curve='stepped')
        for k, t in ((1, 0.2), (2, 0.9)):
            a.rise(f'bub{k}', f'bub{k}', t, t + 0.9, 0.7)

    def finish(a):
        a.tr('yarn', (0, 0, 0), (0.2, 0, 0.15), (0.4, 0, 0), (1.2, 4.0, 0.0, EOUT)).rot('yarn', (0, 0), (1.2, -700))
        a.rot('catHead', (0, 0), (0.3, 0), (0.4, 25)).att('catEyes', (0, 'lookR'), (0.35, 'wide'), (1.3, 'happy'))
        a.att('catMouth', (0.35, 'o'), (1.3, 'a'))
        a.tr('cat', (0, 0, 0), (0.5, 0, 0), (0.6, -0.1, -0.1), (0.85, 1.2, 0.6, EOUT), (1.15, wrapped[0], wrapped[1], EIN), (1.5, wrapped[0], wrapped[1]))
        a.rot('cat', (0, 0), (0.85, -30), (1.15, -200), (1.5, -360))
        a.att('wrap', (1.15, 'a')).att('fishEye', (0, 'worried'), (0.6, 'open'), (1.2, 'happy'))
        a.att('bub1', (1.2, 'h')).tr('bub1', (1.2, 0, 0), (1.5, 0, 0.5))
        a.ev(0.2, 1).ev(0.6, 2).ev(1.15, 3)

    def win(a):
        a.tr('cat', (0, wrapped[0], wrapped[1]), (0.75, wrapped[0] - 0.2, wrapped[1]), (1.5, wrapped[0], wrapped[1]))
        a.rot('cat', (0, 0), (0.375, 12), (0.75, 0), (1.125, -12), (1.5, 0)).att('wrap', (0, 'a')).att('catEyes', (0, 'happy')).att('catMouth', (0, 'a'))
        a.att('yarn', (0, None)).att('fishEye', (0, 'happy'))
        for k, t in ((1, 0.0), (2, 0.5), (3, 1.0)):
            a.att(f'bub{k}', (t, 'h'), (t + 0.5, None)).tr(f'bub{k}', (t, 0, 0), (t + 0.5, 0, 0.8))
        a.rot('fish', (0, 0), (0.375, 10), (0.75, -10), (1.5, 0)).rise('heart1', 'heart1', 0.3, 1.3).ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(49, '"Fish watch": a tap on the ball of yarn.', S)
    L.tap('Yarn', YARN, radius=0.65, say='The ball of yarn.')
    L.write(zoom=(0.5, -2.6), sounds={
        'Begin': [15, 7],
        'FinishToWin': [2, 7, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
