"""Level 45, "Lighthouse": a foggy evening; a boat toots somewhere out at sea. The keeper lights the lamp, clears
the fog (the boat is among the rocks), points the beam at it and draws it a way home round the rocks: it is a seal
delivering pizza."""
from common import *

A = 'Level45/'
SEA, SEA_D, ROCK = '#3E7FB8', '#2E6497', '#8D8A94'
LAMP = (-2.2, 2.55)
BOAT = (1.55, 0.35)
ROUTE = [(1.55, 0.1), (2.6, -0.7), (2.5, -1.8), (1.5, -2.5), (0.65, -2.3)]


def art():
    W = backdrop()
    sky(W)
    for x, y in ((-12, 5.5), (-7.5, 6.2), (-4, 5.0), (3.5, 6.4), (8, 5.3), (12.5, 6.0), (0.5, 5.6)):
        W.add(W.ell(x, y, 0.05, 0.05, '#FFFDF8', None))
    W.add(W.ell(2.6, 4.6, 0.5, 0.5, '#FFF3C4', None, op=0.9))
    W.add(W.rect(-WIDE, -8, 2 * WIDE, 8.6, 0, SEA, None), line(W.d('M', (-WIDE, 0.6), 'L', (WIDE, 0.6)), shade(SEA, 0.3), 5))
    for row in range(9):
        y = 0.2 - row * 0.95
        for x in xs(1.9, -14.8 + (row % 2) * 0.95):
            W.add(line(W.d('M', (x - 0.3, y), 'Q', (x, y + 0.15), (x + 0.3, y)), '#FFFFFF', 5, 0.35))
    # The cliff with the lighthouse on the left, running on past the screen's edge.
    W.add(path(W.d('M', (-WIDE, 0.9), 'L', (-3.0, 0.9), 'Q', (-1.2, 0.7), (-1.3, -0.3), 'Q', (-1.6, -1.3), (-1.9, -2.0), 'L', (-2.3, -8),
                   'L', (-WIDE, -8), 'Z'), ROCK))
    W.add(path(W.d('M', (-2.6, 0.6), 'Q', (-1.6, 0.3), (-1.7, -0.6), 'Q', (-2.0, -1.6), (-2.2, -2.3), 'L', (-2.6, -8), 'L', (-3.0, -8), 'Z'), shade(ROCK), None, op=0.5))
    W.add(W.rect(-WIDE, 0.85, WIDE - 1.4, 0.25, 0.1, GRASS, OUT, 5))
    # The pier the boat comes home to.
    for x in (-2.1, -1.3, -0.5, 0.1):
        W.add(W.rect(x - 0.1, -3.6, 0.2, 1.2, 0.05, shade(WOOD, 0.2), OUT, 5))
    W.add(W.rect(-2.3, -2.55, 2.6, 0.35, 0.05, WOOD, OUT, 6))
    W.write(A + 'sea', defs=vgrad('sky', '#3B4A86', '#8F9FD0'))
    T = World(-2.9, 0.8, -1.5, 3.3, (LAMP[0], 0.9))
    T.add(path(T.d('M', (-2.75, 0.9), 'L', (-2.55, 2.25), 'L', (-1.85, 2.25), 'L', (-1.65, 0.9), 'Z'), WHITE))
    T.add(path(T.d('M', (-2.71, 1.2), 'L', (-2.66, 1.55), 'L', (-1.74, 1.55), 'L', (-1.69, 1.2), 'Z'), RED, None),
          path(T.d('M', (-2.61, 1.9), 'L', (-2.57, 2.15), 'L', (-1.83, 2.15), 'L', (-1.79, 1.9), 'Z'), RED, None),
          path(T.d('M', (-2.75, 0.9), 'L', (-2.55, 2.25), 'L', (-1.85, 2.25), 'L', (-1.65, 0.9), 'Z'), 'none'))
    T.add(T.rect(-2.7, 2.2, 1.0, 0.12, 0.04, OUT, None), T.rect(-2.55, 2.3, 0.7, 0.55, 0.06, '#5A6A8A', OUT, 5),
          path(T.d('M', (-2.65, 2.85), 'L', (-2.2, 3.2), 'L', (-1.75, 2.85), 'Z'), RED), T.rect(-2.3, 1.0, 0.2, 0.35, 0.08, WOOD, OUT, 4))
    T.write(A + 'tower')
    write(A + 'lamp_on', 70, 55, (0.5, 0.5), rect(4, 4, 62, 47, 5, '#FFF2A8', OUT, 5), circ(35, 28, 14, '#FFFFFF', None))
    write(A + 'glow', 300, 300, (0.5, 0.5), circ(150, 150, 140, '#FFF2A8', None, op=0.35), circ(150, 150, 70, '#FFFFFF', None, op=0.4))
    Bm = World(-2.3, -0.2, 2.3, 2.7, LAMP)
    Bm.add(path(Bm.d('M', (LAMP[0] + 0.1, LAMP[1] + 0.15), 'L', (BOAT[0] + 0.1, BOAT[1] + 0.75), 'L', (BOAT[0] + 0.2, BOAT[1] - 0.45),
                     'L', (LAMP[0] + 0.1, LAMP[1] - 0.15), 'Z'), '#FFF2A8', None, op=0.45))
    Bm.write(A + 'beam')
    write(A + 'beam_end', 80, 80, (0.5, 0.5), circ(40, 40, 34, '#FFF2A8', OUT, 5, 0.95), circ(40, 40, 16, '#FFFFFF', None))
    for n, (x, y, w, h) in {'rock1': (0.45, -0.15, 0.8, 0.55), 'rock2': (1.1, -1.45, 1.0, 0.7), 'rock3': (1.9, -3.2, 0.7, 0.5)}.items():
        R = World(x - w / 2 - 0.1, y - 0.1, x + w / 2 + 0.1, y + h + 0.1, (x, y))
        R.add(path(R.smooth([(x - w / 2, y), (x - w / 3, y + h * 0.8), (x, y + h), (x + w / 3, y + h * 0.7), (x + w / 2, y)]), ROCK))
        R.add(line(R.d('M', (x - w / 2, y), 'L', (x + w / 2, y)), '#FFFFFF', 6, 0.6))
        R.write(A + n)
    Bt = World(-0.75, -0.3, 0.75, 1.15, (0, 0))       # the boat with the seal and its pizza box
    Bt.add(Bt.oval(0.05, 0.5, 0.32, 0.34, '#6E7E8E'), Bt.ell(-0.06, 0.58, 0.04, 0.05, OUT, None), Bt.ell(0.16, 0.58, 0.04, 0.05, OUT, None),
           Bt.ell(0.05, 0.45, 0.07, 0.05, OUT, None), line(Bt.d('M', (-0.08, 0.45), 'L', (-0.3, 0.5), 'M', (0.18, 0.45), 'L', (0.4, 0.5)), OUT, 2.5),
           Bt.rect(0.25, 0.2, 0.4, 0.1, 0.03, '#E9C08A', OUT, 4))
    Bt.add(path(Bt.d('M', (-0.72, 0.3), 'L', (0.72, 0.3), 'L', (0.5, -0.2), 'L', (-0.5, -0.2), 'Z'), RED),
           line(Bt.d('M', (-0.62, 0.15), 'L', (0.62, 0.15)), '#FFFFFF', 7))
    Bt.write(A + 'boat')
    F = World(-0.5, -0.75, 3.1, 1.35)
    F.add(path(F.smooth([(-0.45, 0.2), (-0.3, 1.0), (0.4, 1.3), (1.3, 1.15), (2.2, 1.32), (3.05, 0.9), (3.0, -0.2), (2.7, -0.7),
                         (1.6, -0.6), (0.6, -0.72), (-0.3, -0.5)]), '#D9DEE8', None, op=0.98))
    for x, y, r in ((0.3, 0.5, 0.5), (1.3, 0.6, 0.6), (2.3, 0.4, 0.55), (0.8, -0.2, 0.4), (2.0, -0.25, 0.45)):
        F.add(F.ell(x, y, r, r * 0.7, '#EEF1F6', None, op=0.9))
    F.write(A + 'fog')
    write(A + 'question', 60, 90, (0.5, 0.5), path('M14,30 C14,4 50,2 50,28 C50,44 32,44 32,60', 'none', '#FFFFFF', 10), circ(32, 78, 7, '#FFFFFF', None))
    write(A + 'slice', 70, 70, (0.5, 0.5), path('M6,10 L64,10 L35,66 Z', '#FFD93D'), path('M6,10 L64,10 L62,20 L8,20 Z', '#E9A85A'),
          circ(28, 30, 6, RED, None), circ(40, 42, 5, RED, None))
    heart(A + 'heart')
    sparkle(A + 'sparkle')
    checkpoint(A + 'checkpoint', '#FFF2A8')
    hintdot(A + 'hintdot')
    figures.kid(A + 'k', YELLOW, HAIR, 'bob', pants=BLUE, shoes='#3B3F4A',
                head_extra=path('M20,78 C30,20 190,20 200,78 Z', YELLOW) + path('M6,84 Q110,60 214,84 Q110,100 6,84 Z', shade(YELLOW, 0.15)))


def scene():
    S = Skel('level45')
    S.bone('root')
    S.img('sea', 'root', A + 'sea')
    for n, at in (('rock1', (0.45, -0.15)), ('rock2', (1.1, -1.45)), ('rock3', (1.9, -3.2))):
        S.bone(n, 'root', *at)
        S.img(n, n, A + n)
    S.bone('boat', 'root', *BOAT)
    S.img('boat', 'boat', A + 'boat')
    S.bone('toot', 'root', 1.5, 1.7)
    S.slot('toot', 'toot', None, {'a': {'image': A + 'question'}})
    S.bone('tower', 'root', LAMP[0], 0.9)
    S.img('tower', 'tower', A + 'tower')
    S.bone('lamp', 'root', LAMP[0], 2.575)
    S.bone('glow', 'lamp')
    S.slot('beam', 'lamp', None, {'a': {'image': A + 'beam', 'y': -0.025}})
    S.slot('glow', 'glow', None, {'a': {'image': A + 'glow'}})
    S.slot('lampOn', 'lamp', None, {'a': {'image': A + 'lamp_on'}})
    figures.add_kid(S, 'k', -1.7, -2.3, 0.8, A + 'k', front_arm_rot=20, back_arm_rot=-15)
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': 0.95, 'y': 1.7}})
    S.bone('slice', 'kArmF', 0, -0.8)
    S.slot('slice', 'slice', None, {'a': {'image': A + 'slice', 'rotation': 160}})
    S.bone('spark', 'boat', 0, 1.3)
    S.slot('spark', 'spark', None, {'a': {'image': A + 'sparkle'}})
    hearts(S, A + 'heart', ('kHead', -0.9, 2.2), ('boat', 0.6, 1.4))
    dock = [(x - BOAT[0], y - BOAT[1] - 0.2) for x, y in ROUTE]

    def bob(a, boat=True):
        if boat:
            a.tr('boat', (0, 0, 0), (a.dur / 2, 0, 0.05), (a.dur, 0, 0)).rot('boat', (0, 0), (a.dur / 2, 3), (a.dur, 0))

    def begin(a):
        a.pop('toot', 'toot', 0.3).ev(0.3, 1).sc('toot', (0.55, 1, 1), (0.9, 1.2, 1.2), (1.2, 1, 1))
        a.face('k', (0, 'open', 'smile'), (0.4, 'wide', 'o'), (1.2, 'worried', 'worried')).pop('sweat', 'kHead', 1.2).ev(0.9, 2)
        a.rot('kHead', (0, 0), (0.4, -8), (1.6, -4))

    def idle(a):
        a.breathe('kBody', 0.03).rot('kArmB', (0, 0), (0.4, -130), (1.5, -130), (2.0, 0))
        a.face('k', (0, 'worried', 'worried'), (0.5, 'lookR', None), (1.6, 'worried', None))
        a.tr('toot', (0, 0, 0), (1.0, 0.1, 0.15), (2.0, 0, 0)).col('toot', (0, '#FFFFFFFF'), (1.0, '#FFFFFF88'), (2.0, '#FFFFFFFF'))

    def lit(a):
        a.att('lampOn', (0.05, 'a')).col('lampOn', (0.05, '#FFFFFF55'), (0.12, '#FFFFFFFF'), (0.2, '#FFFFFF55'), (0.3, '#FFFFFFFF'))
        a.pop('glow', 'glow', 0.3).ev(0.05, 1).ev(0.3, 2).att('sweat', (0, None))
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3)

    def idle1(a):
        a.breathe('kBody', 0.03).sc('glow', (0, 1, 1), (1.0, 1.12, 1.12), (2.0, 1, 1))
        a.face('k', (0, 'lookR', 'smile')).rot('kArmB', (0, 0), (0.4, -110), (1.5, -110), (2.0, 0))
        a.tr('toot', (0, 0, 0), (1.0, 0.1, 0.15), (2.0, 0, 0))

    def cleared(a):
        a.att('toot', (0, None)).pop('spark', 'spark', 0.1).att('spark', (0.6, None)).ev(0.1, 1)
        a.face('k', (0, 'wide', 'o'), (0.5, 'happy', 'open')).hop('kBody', 0.4, 0.2, 0.3)
        bob(a)

    def idle2(a):
        a.breathe('kBody', 0.03).sc('glow', (0, 1, 1), (0.9, 1.12, 1.12), (1.8, 1, 1)).face('k', (0, 'lookR', 'smile'))
        bob(a)

    def shone(a):
        a.att('beam', (0.05, 'a')).col('beam', (0.05, '#FFFFFF00'), (0.3, '#FFFFFFFF')).pop('spark', 'spark', 0.3).att('spark', (0.8, None))
        a.face('k', (0, 'happy', 'open')).hop('kBody', 0.3, 0.25, 0.3).ev(0.05, 1).ev(0.3, 2)
        bob(a)

    def idle3(a):
        a.breathe('kBody', 0.03).col('beam', (0, '#FFFFFFFF'), (0.8, '#FFFFFFB0'), (1.6, '#FFFFFFFF'))
        a.face('k', (0, 'lookR', 'smile')).rot('kArmB', (0, 0), (0.4, -110), (1.2, -110), (1.6, 0))
        bob(a)

    def finish(a):
        a.att('beam', (0, 'a'), (0.3, None))
        keys = [(0, 0, 0)] + [(0.2 + 0.25 * i, x, y) for i, (x, y) in enumerate(dock[1:])]
        a.tr('boat', *keys).rot('boat', (0, 0), (0.4, -12), (0.8, 8), (1.2, -4), (1.3, 0))
        a.pop('spark', 'spark', 1.25).ev(0.2, 1).ev(1.25, 2).ev(1.35, 3)
        a.face('k', (0, 'lookR', 'smile'), (0.9, 'wide', 'o'), (1.25, 'happy', 'open')).hop('kBody', 1.0, 0.3, 0.3)

    def win(a):
        end = dock[-1]
        a.tr('boat', (0, end[0], end[1]), (0.75, end[0], end[1] + 0.05), (1.5, end[0], end[1]))
        a.rot('boat', (0, 0), (0.75, 3), (1.5, 0)).att('lampOn', (0, 'a')).att('glow', (0, 'a'))
        a.att('slice', (0, 'a')).rot('kArmF', (0, 120), (0.4, 150), (0.75, 120), (1.1, 150), (1.5, 120))
        a.face('k', (0, 'happy', 'open'), (0.4, None, 'o'), (0.75, None, 'open'), (1.1, None, 'o'), (1.5, None, 'open'))
        a.rise('heart1', 'heart1', 0.1, 1.1).rise('heart2', 'heart2', 0.5, 1.45).breathe('kBody', 0.05, n=2).ev(0.4, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('IdleToIdle1', 0.9, lit), ('Idle1', 2.0, idle1),
              ('Idle1ToIdle2', 0.9, cleared), ('Idle2', 1.8, idle2), ('Idl2eToIdle3', 1.0, shone), ('Idle3', 1.6, idle3),
              ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(45, '"Lighthouse": the lamp, the fog rubbed off the sea, the beam onto the boat it hid, a way home round the rocks.', S)
    L.tap('Lamp', LAMP, radius=0.65, say='The lamp at the top of the lighthouse.')
    L.erase('Fog', (1.3, 0.3), (3.6, 2.1), [('Bank', (1.3, 0.3), A + 'fog', 'TrueErase', (3.6, 2.1))], brush=0.9, rows=0.3, pad=0.3,
            hand=(1.5, 0.0), say='Rub the fog bank off the sea in rows 0.3 apart with the 0.9 brush.')
    L.drag('Beam', (-1.35, 2.2), A + 'beam_end', ('Boat', (BOAT[0], BOAT[1] + 0.3)), variant='LineRenderer', rope=LAMP,
           radius=0.6, target_radius=0.7, rope_width=0.3, rope_color='#FFF2A8C0', order=8, hidden_until='Lamp',
           say='The lamp\'s beam (its end at -1.35, 2.20) onto the boat the fog hid: a rope\'s piece sits under the finger.')
    path_pts = []
    for (ax, ay), (bx, by) in zip(ROUTE, ROUTE[1:]):
        path_pts += [(ax, ay), ((ax + bx) / 2, (ay + by) / 2)]
    path_pts.append(ROUTE[-1])
    L.draw('Route', ROUTE, path_pts, img=A + 'checkpoint', dot=A + 'hintdot', speed=1.4, stroke=ROUTE,
           say='The way home from the boat, out round the rocks to the pier; the ink runs 0.2 above the finger.')
    L.write(zoom=(-0.4, -2.6), sounds={
        'Begin': [22, 5],
        'IdleToIdle1': [8, 25],
        'Idle1ToIdle2': [14],
        'Idl2eToIdle3': [18, 3],
        'FinishToWin': [14, 22, 26],
        'Win': [16]})


if __name__ == '__main__':
    build(art, scene)
