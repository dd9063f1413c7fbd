"""Level 46, "Honey" (a breather): a little bee cannot get its honey jar open. The lid comes off, and it dives
in head first and comes out a sticky golden bee."""
from common import *

A = 'Level46/'
HONEY, GLASS = '#FFB32E', '#FFE9B0'
JAR = (0.45, -3.45)


def art():
    W = backdrop()
    sky(W)
    for x in xs(6.0, -13.0):
        W.add(path(W.d('M', (x - 1.5, 2.0), 'Q', (x + 0.3, 3.6), (x + 2.2, 2.0), 'Z'), '#BFE3C0', None))
    W.add(path(W.d('M', (-WIDE, 1.2), 'C', (-8, 1.8), (-2, 0.8), (3, 1.3), 'C', (8, 1.7), (12, 1.0), (WIDE, 1.3), 'L', (WIDE, -8), 'L', (-WIDE, -8), 'Z'), GRASS, None),
          line(W.d('M', (-WIDE, 1.2), 'C', (-8, 1.8), (-2, 0.8), (3, 1.3), 'C', (8, 1.7), (12, 1.0), (WIDE, 1.3)), OUT, 6))
    for k, x in enumerate(xs(1.45, -14.8)):
        y = -0.3 - (k * 1.37) % 3.2
        if -1.2 < x < 2.0 and y < -1.5:
            continue
        c = (RED, YELLOW, PURPLE, WHITE)[k % 4]
        W.add(line(W.d('M', (x, y), 'L', (x, y + 0.5)), LEAF, 6))
        W.add(*[W.ell(x + 0.13 * dx, y + 0.5 + 0.13 * dy, 0.1, 0.1, c, OUT, 3) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1))],
              W.ell(x, y + 0.5, 0.07, 0.07, ORANGE, None))
    W.add(W.rect(-1.2, -3.75, 3.3, 0.4, 0.1, WOOD, OUT, 6), line(W.d('M', (-1.0, -3.4), 'L', (1.9, -3.4)), '#FFFFFF', 5, 0.3))
    W.write(A + 'meadow', defs=vgrad('sky', '#A8DDF7', '#E4F6FF'))
    J = World(-1.0, -3.5, 1.9, -0.9, JAR)
    body = J.d('M', (-0.55, -1.55), 'Q', (-0.85, -1.6), (-0.85, -2.0), 'L', (-0.85, -3.1), 'Q', (-0.85, -3.45), (-0.5, -3.45), 'L', (1.4, -3.45),
               'Q', (1.75, -3.45), (1.75, -3.1), 'L', (1.75, -2.0), 'Q', (1.75, -1.6), (1.45, -1.55), 'Z')
    J.add(path(body, GLASS, None, op=0.9),
          path(J.d('M', (-0.85, -2.2), 'Q', (0.45, -2.05), (1.75, -2.2), 'L', (1.75, -3.1), 'Q', (1.75, -3.45), (1.4, -3.45), 'L', (-0.5, -3.45),
                   'Q', (-0.85, -3.45), (-0.85, -3.1), 'Z'), HONEY, None),
          line(J.d('M', (-0.6, -2.0), 'L', (-0.6, -3.1)), '#FFFFFF', 10, 0.45), path(body, 'none'),
          J.rect(-0.2, -2.95, 1.3, 0.55, 0.1, WHITE, OUT, 5), J.ell(0.45, -2.67, 0.14, 0.12, HONEY, OUT, 4),
          J.rect(-0.6, -1.6, 2.1, 0.18, 0.06, shade(GLASS, 0.2), OUT, 5))
    J.write(A + 'jar')
    write(A + 'lid', 230, 80, (0.5, 0.5), rect(6, 10, 218, 60, 18, RED), *[circ(40 + 36 * k, 40, 9, '#FFFFFF', None, op=0.85) for k in range(5)])
    write(A + 'honey_top', 210, 40, (0.5, 0.5), ell(105, 20, 100, 14, HONEY, OUT, 5))
    Bb = World(-0.75, -0.6, 0.75, 0.8, (0, 0))       # the bee, facing right
    Bb.add(Bb.oval(0, 0, 0.55, 0.45, YELLOW), line(Bb.d('M', (-0.2, 0.43), 'Q', (-0.28, 0), (-0.2, -0.43)), OUT, 16),
           line(Bb.d('M', (0.12, 0.45), 'Q', (0.04, 0), (0.12, -0.45)), OUT, 16), path(Bb.d('M', (-0.55, 0.0), 'L', (-0.72, 0.05), 'L', (-0.55, -0.1), 'Z'), OUT),
           line(Bb.d('M', (0.38, 0.35), 'Q', (0.45, 0.6), (0.32, 0.72)), OUT, 5), Bb.ell(0.32, 0.72, 0.06, 0.06, OUT, None),
           line(Bb.d('M', (0.5, 0.28), 'Q', (0.65, 0.5), (0.62, 0.65)), OUT, 5), Bb.ell(0.62, 0.65, 0.06, 0.06, OUT, None),
           Bb.ell(0.42, -0.12, 0.08, 0.05, RED, None, op=0.4))
    Bb.write(A + 'bee')
    write(A + 'wing', 70, 90, (0.4, 0.05), ell(35, 44, 28, 40, '#E8F6FF', OUT, 5, 0.9), line('M26,70 Q30,44 40,22', '#FFFFFF', 5, 0.7))
    for name in ('open', 'worried', 'happy', 'closed'):
        E = World(-0.2, -0.15, 0.2, 0.15, (0, 0))
        if name in ('happy', 'closed'):
            E.add(line(E.d('M', (-0.08, -0.02 if name == 'happy' else 0.02), 'Q', (0, 0.08 if name == 'happy' else -0.06), (0.08, -0.02 if name == 'happy' else 0.02)), OUT, 6))
        else:
            E.add(E.ell(0, 0, 0.07, 0.09, OUT, None), E.ell(0.025, 0.035, 0.025, 0.025, WHITE, None))
            if name == 'worried':
                E.add(line(E.d('M', (-0.1, 0.14), 'L', (0.08, 0.1)), OUT, 4))
        E.write(A + f'eye_{name}')
    for name, d in {'smile': 'M10,10 Q22,24 34,10', 'worried': 'M10,20 Q22,8 34,20', 'open': None, 'tongue': None}.items():
        if d:
            write(A + f'mouth_{name}', 44, 30, (0.5, 0.5), line(d, OUT, 5))
        elif name == 'open':
            write(A + f'mouth_{name}', 44, 30, (0.5, 0.5), path('M8,8 Q22,34 36,8 Z', '#B8485A', OUT, 4))
        else:
            write(A + f'mouth_{name}', 44, 40, (0.5, 0.6), path('M8,8 Q22,30 36,8 Z', '#B8485A', OUT, 4), ell(26, 26, 9, 10, '#F6A5C0', OUT, 4))
    write(A + 'drips', 130, 110, (0.5, 0.5), path('M10,20 Q65,-6 120,20 L118,44 Q112,60 106,44 L100,34 Q94,70 86,40 L70,36 Q64,90 56,38 L38,36 Q32,60 26,40 L12,40 Z', HONEY, OUT, 5),
          line('M30,18 Q50,10 70,12', '#FFFFFF', 6, 0.5))
    write(A + 'sweat', 40, 54, (0.5, 0.5), path('M20,4 C30,20 34,28 34,36 C34,44 28,50 20,50 C12,50 6,44 6,36 C6,28 10,20 20,4 Z', '#A6CEF0', OUT, 4))
    heart(A + 'heart')
    write(A + 'splat', 160, 100, (0.5, 0.3), *[circ(x, y, r, HONEY, OUT, 4) for x, y, r in ((30, 40, 14), (80, 20, 18), (130, 42, 13), (56, 60, 10), (104, 62, 10))])


def scene():
    S = Skel('level46')
    S.bone('root')
    S.img('meadow', 'root', A + 'meadow')
    S.bone('jar', 'root', *JAR)
    S.bone('honeyTop', 'root', 0.45, -1.6)
    S.slot('honeyTop', 'honeyTop', None, {'a': {'image': A + 'honey_top'}})
    S.bone('bee', 'root', -1.3, 0.6, sx=1.3, sy=1.3)
    S.bone('beeBody', 'bee')
    S.bone('wingB', 'beeBody', -0.15, 0.35, rot=25)
    S.bone('wingF', 'beeBody', 0.05, 0.38, rot=-15)
    S.slot('wingB', 'wingB', 'a', {'a': {'image': A + 'wing'}})
    S.img('beeBody', 'beeBody', A + 'bee')
    S.slot('drips', 'beeBody', None, {'a': {'image': A + 'drips', 'y': 0.25}})
    S.slot('eyes', 'beeBody', 'worried', {n: {'image': A + f'eye_{n}', 'x': 0.33, 'y': 0.12} for n in ('open', 'worried', 'happy', 'closed')})
    S.slot('mouth', 'beeBody', 'worried', {n: {'image': A + f'mouth_{n}', 'x': 0.43, 'y': -0.18} for n in ('smile', 'worried', 'open', 'tongue')})
    S.slot('wingF', 'wingF', 'a', {'a': {'image': A + 'wing'}})
    S.slot('sweat', 'beeBody', None, {'a': {'image': A + 'sweat', 'x': -0.2, 'y': 0.75}})
    S.img('jar', 'jar', A + 'jar')
    S.bone('splat', 'root', 0.45, -1.45)
    S.slot('splat', 'splat', None, {'a': {'image': A + 'splat'}})
    hearts(S, A + 'heart', ('bee', -0.5, 0.9), ('bee', 0.6, 1.1))

    def buzz(a):
        n = int(a.dur / 0.1)
        a.sc('wingF', *[(k * 0.1, 1, 1 if k % 2 == 0 else 0.55) for k in range(n + 1)], curve=None)
        a.sc('wingB', *[(k * 0.1, 1, 0.55 if k % 2 == 0 else 1) for k in range(n + 1)], curve=None)

    def begin(a):
        buzz(a)
        a.tr('bee', (0, -2.5, 1.2), (0.6, 0, 0, EOUT), (0.8, 0.6, -0.3), (1.0, 0.2, -0.1), (1.2, 0.6, -0.3), (1.6, 0, 0))
        a.rot('bee', (0, 0), (0.8, -15), (1.0, 0), (1.2, -15), (1.6, 0))
        a.att('eyes', (0, 'happy'), (0.9, 'closed'), (1.3, 'worried')).att('mouth', (0, 'smile'), (0.9, 'open'), (1.3, 'worried'))
        a.pop('sweat', 'beeBody', 1.3, size=1).ev(0.2, 1).ev(0.95, 2)

    def idle(a):
        buzz(a)
        a.tr('bee', (0, 0, 0), (0.5, 0.15, 0.15), (1.0, 0, 0.05), (1.5, -0.15, 0.15), (2.0, 0, 0))
        a.rot('beeBody', (0, 0), (0.5, -8), (1.0, 0), (1.5, 6), (2.0, 0))
        a.att('eyes', (0, 'worried'), (1.2, 'closed'), (1.32, 'worried'))

    def finish(a):
        buzz(a)
        a.att('sweat', (0, None)).att('eyes', (0, 'happy'), (0.3, 'open')).att('mouth', (0, 'open'))
        a.tr('bee', (0, 0, 0), (0.2, -0.3, 0.3), (0.55, 1.75, -1.9, EIN), (0.7, 1.75, -2.6), (0.95, 1.75, -2.6, EOUT), (1.25, 1.2, -1.0, EOUT),
             (1.5, 1.0, -0.6))
        a.rot('bee', (0, 0), (0.2, 10), (0.5, -80), (0.7, -90), (0.95, -90), (1.2, 10), (1.5, 0))
        a.att('honeyTop', (0, 'a')).att('splat', (0.6, 'a'), (1.0, None)).sc('splat', (0.6, 0.4, 0.4), (0.8, 1.2, 1.2))
        a.att('drips', (0.95, 'a')).att('eyes', (1.0, 'closed'), (1.3, 'happy')).att('mouth', (1.0, 'tongue'))
        a.ev(0.1, 1).ev(0.6, 2).ev(1.2, 3)

    def win(a):
        buzz(a)
        a.att('honeyTop', (0, 'a')).att('drips', (0, 'a')).att('eyes', (0, 'happy'), (0.7, 'closed'), (0.82, 'happy'))
        a.att('mouth', (0, 'tongue'), (0.4, 'smile'), (0.8, 'tongue'))
        a.tr('bee', (0, 1.0, -0.6), (0.4, 1.0, -0.4), (0.75, 1.0, -0.6), (1.1, 1.0, -0.4), (1.5, 1.0, -0.6))
        a.rot('beeBody', (0, 0), (0.4, 8), (0.75, 0), (1.1, -8), (1.5, 0))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45).ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(46, '"Honey": the tight lid off the bee\'s honey jar.', S)
    L.drag('Lid', (0.45, -1.45), A + 'lid', ('JarTop', (0.45, -1.5)), variant='OutOf', z=-0.05, radius=0.75, target_box=(2.9, 1.2),
           hint_spot=(-2.2, -2.6), say='The lid (at 0.45, -1.45) off the jar and down on the grass, off the jar\'s top.')
    L.write(zoom=(0.2, -2.1), sounds={
        'Begin': [4, 20],
        'FinishToWin': [4, 24, 26],
        'Win': [26]})


if __name__ == '__main__':
    build(art, scene)
