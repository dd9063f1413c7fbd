"""Level 43, "Slipped chain" (a breather): a boy has turned his bike upside down on the grass; its chain hangs
off the front cog. Back on, one turn of the pedal and the back wheel whirs like a fan and blows his cap away."""
from common import *

A = 'Level43/'
FRAME, STEEL = '#F05A5A', '#8A8F99'
CHAINRING = (0.15, -1.55)
REAR = (1.95, -0.95)
FRONT = (-0.95, -0.95)


def art():
    W = backdrop()
    sky(W)
    park(W, 4.2, -14.0, 3.0, -0.2)
    for x in xs(1.7, -14.5):
        y = -1.2 - (abs(x * 7.3) % 2.6)
        W.add(line(W.d('M', (x, y), 'q', ) if False else W.d('M', (x - 0.1, y), 'L', (x - 0.16, y + 0.22), 'M', (x, y), 'L', (x, y + 0.28),
                                                               'M', (x + 0.1, y), 'L', (x + 0.17, y + 0.22)), '#6FB657', 5))
    W.write(A + 'park', defs=vgrad('sky', '#A8DDF7', '#E4F6FF'))
    # The bike on its saddle and bars: the frame, wheels up.
    F = World(-1.6, -2.9, 2.6, -0.7, (0.5, -2.0))
    F.add(tube(F.d('M', FRONT, 'L', (-0.45, -2.0), 'L', CHAINRING, 'L', REAR, 'M', CHAINRING, 'L', (1.15, -2.1), 'L', (-0.45, -2.0),
                   'M', (1.15, -2.1), 'L', REAR), FRAME, 22))
    F.add(tube(F.d('M', (-0.45, -2.0), 'L', (-0.55, -2.45)), STEEL, 18), tube(F.d('M', (-0.95, -2.5), 'L', (-0.15, -2.5)), OUT, 20),
          F.ell(-1.05, -2.55, 0.16, 0.12, OUT, None), F.ell(-0.05, -2.55, 0.16, 0.12, OUT, None),
          tube(F.d('M', (1.15, -2.1), 'L', (1.2, -2.45)), STEEL, 18),
          path(F.smooth([(0.8, -2.5), (1.2, -2.4), (1.65, -2.5), (1.3, -2.75), (0.95, -2.7)]), '#3B3F4A'))
    F.write(A + 'frame')
    for name in ('wheel',):
        Wh = World(-1.0, -1.0, 1.0, 1.0, (0, 0))
        Wh.add(Wh.ell(0, 0, 0.9, 0.9, 'none', OUT, 22), Wh.ell(0, 0, 0.9, 0.9, 'none', '#4A4F5A', 12))
        for k in range(8):
            import math
            a = math.pi * k / 8
            Wh.add(line(Wh.d('M', (0.8 * math.cos(a), 0.8 * math.sin(a)), 'L', (-0.8 * math.cos(a), -0.8 * math.sin(a))), STEEL, 4))
        Wh.add(Wh.ell(0, 0, 0.12, 0.12, STEEL, OUT, 5))
        Wh.write(A + name)
    import math
    R = World(-0.45, -0.45, 0.45, 0.45, (0, 0))
    teeth = []
    for k in range(16):
        a = 2 * math.pi * k / 16
        teeth.append((0.38 * math.cos(a), 0.38 * math.sin(a)))
        teeth.append((0.32 * math.cos(a + math.pi / 16), 0.32 * math.sin(a + math.pi / 16)))
    R.add(path(R.poly(teeth), STEEL), R.ell(0, 0, 0.18, 0.18, shade(STEEL, 0.3), OUT, 5), R.ell(0, 0, 0.06, 0.06, OUT, None))
    R.write(A + 'chainring')
    write(A + 'crank', 40, 120, (0.5, 0.88), tube('M20,14 L20,96', '#3B3F4A', 20), rect(2, 92, 36, 22, 6, '#3B3F4A'))
    # The chain on both cogs, once it is back on.
    K = World(-0.4, -2.1, 2.4, -0.6, (0, 0))
    top = [(CHAINRING[0], CHAINRING[1] + 0.4), (REAR[0], REAR[1] + 0.2)]
    bot = [(CHAINRING[0], CHAINRING[1] - 0.4), (REAR[0], REAR[1] - 0.2)]
    for a, b in (top, bot):
        K.add(line(K.d('M', a, 'L', b), OUT, 12), line(K.d('M', a, 'L', b), '#9AA0AA', 5).replace('/>', ' stroke-dasharray="6 8"/>'))
    K.write(A + 'chain')
    # The slack chain: from the back cog down onto the grass, where its loose end lies.
    H = World(0.6, -3.15, 2.2, -0.8, (1.4, -2.0))
    d = H.d('M', (REAR[0], REAR[1] - 0.2), 'C', (1.9, -2.0), (1.4, -2.9), (0.95, -2.8))
    H.add(line(d, OUT, 12), line(d, '#9AA0AA', 5).replace('/>', ' stroke-dasharray="6 8"/>'))
    H.write(A + 'slack')
    write(A + 'chain_end', 70, 50, (0.5, 0.5), rect(6, 12, 34, 26, 12, '#9AA0AA', OUT, 6), rect(30, 12, 34, 26, 12, '#9AA0AA', OUT, 6),
          circ(23, 25, 4, OUT, None), circ(47, 25, 4, OUT, None))
    write(A + 'cap', 150, 80, (0.5, 0.3), path('M20,62 C20,14 120,6 126,56 Z', BLUE), path('M110,58 L148,64 L146,72 L104,68 Z', shade(BLUE, 0.25)),
          circ(72, 14, 7, YELLOW, OUT, 4))
    write(A + 'spanner', 60, 150, (0.5, 0.85), tube('M30,20 L30,130', STEEL, 20),
          path('M12,18 C8,4 20,-2 22,10 L38,10 C40,-2 52,4 48,18 C46,30 14,30 12,18 Z', STEEL))
    write(A + 'wind', 200, 120, (0.5, 0.5), line('M10,20 H150 Q180,20 170,6', '#FFFFFF', 8, 0.9), line('M30,60 H190', '#FFFFFF', 8, 0.9),
          line('M10,100 H140 Q170,100 160,114', '#FFFFFF', 8, 0.9))
    write(A + 'leaf', 50, 36, (0.5, 0.5), path('M4,18 Q24,-4 46,18 Q24,40 4,18 Z', ORANGE, OUT, 4), line('M8,18 H40', OUT, 3))
    write(A + 'oil', 36, 24, (0.5, 0.5), ell(18, 12, 14, 8, OUT, None, op=0.6))
    heart(A + 'heart')
    figures.kid(A + 'k', BLUE, HAIR, 'short', pants=OUT, shoes=RED, stripes='#FFFDF8')


def scene():
    S = Skel('level43')
    S.bone('root')
    S.img('park', 'root', A + 'park')
    figures.add_kid(S, 'k', -2.35, -2.95, 0.85, A + 'k', front_arm_rot=50, back_arm_rot=-15)
    S.slot('cap', 'kHead', 'a', {'a': {'image': A + 'cap', 'x': 0.15, 'y': 1.6}})
    S.slot('oil', 'kHead', 'a', {'a': {'image': A + 'oil', 'x': 0.3, 'y': 0.7}})
    S.slot('sweat', 'kHead', None, {'a': {'image': 'Level27/sweat', 'x': -0.95, 'y': 1.7}})
    S.bone('spanner', 'kArmF', 0, -0.75, rot=-30)
    S.img('spanner', 'spanner', A + 'spanner')
    S.slots.append(S.slots.pop([s['name'] for s in S.slots].index('kArmF')))
    S.slot('bikeShadow', 'root', 'a', {'a': {'image': 'Common/shadow', 'x': 0.5, 'y': -2.85, 'width': 3.8, 'height': 0.5}})
    S.bone('wheelF', 'root', *FRONT)
    S.bone('wheelR', 'root', *REAR)
    S.img('wheelF', 'wheelF', A + 'wheel')
    S.img('wheelR', 'wheelR', A + 'wheel')
    S.bone('frame', 'root', 0.5, -2.0)
    S.img('frame', 'frame', A + 'frame')
    S.bone('ring', 'root', *CHAINRING)
    S.slot('chain', 'root', None, {'a': {'image': A + 'chain'}})
    S.img('ring', 'ring', A + 'chainring')
    S.bone('crank', 'ring', 0, 0, rot=160)
    S.img('crank', 'crank', A + 'crank')
    S.bone('wind', 'root', -1.0, -0.2)
    S.slot('wind', 'wind', None, {'a': {'image': A + 'wind'}})
    for k in range(4):
        S.bone(f'leaf{k}', 'root', -0.3 - k * 0.5, -2.6 + (k % 2) * 0.3)
        S.slot(f'leaf{k}', f'leaf{k}', 'a', {'a': {'image': A + 'leaf', 'rotation': 40 * k}})
    S.bone('capFly', 'root', -2.2, -0.2)
    S.slot('capFly', 'capFly', None, {'a': {'image': A + 'cap'}})
    S.bone('heart1', 'kHead', -0.9, 2.2)
    S.slot('heart1', 'heart1', None, {'a': {'image': A + 'heart'}})

    def begin(a):
        a.rot('crank', (0, 0), (0.6, -360, EOUT))
        a.rot('wheelR', (0, 0), (0.6, -112.5, EOUT), (1.2, -135))
        a.rot('kArmF', (0, 0), (0.2, 30), (0.5, -20), (0.8, 0)).ev(0.55, 1)
        a.face('k', (0, 'open', 'smile'), (0.6, 'wide', 'o'), (1.1, 'worried', 'worried')).pop('sweat', 'kHead', 1.15)

    def idle(a):
        a.breathe('kBody', 0.03).rot('kArmF', (0, 0), (0.5, 60), (0.8, 50), (1.1, 60), (1.5, 0), (2.0, 0))
        a.rot('kHead', (0, 0), (0.5, -6), (1.2, 4), (2.0, 0))
        a.face('k', (0, 'worried', 'worried'), (0.4, 'lookD', None), (1.3, 'lookR', None), (1.8, 'worried', None))
        a.rot('wheelR', (0, 0), (2.0, -45), curve=None).rot('wheelF', (0, 0), (1.0, 6), (2.0, 0))
        for k in range(4):
            a.rot(f'leaf{k}', (0, 0), (1.0, 8 * (k % 2 * 2 - 1)), (2.0, 0))

    def finish(a):
        a.att('chain', (0, 'a')).sc('ring', (0, 1.15, 1.15), (0.15, 1, 1)).ev(0, 1)
        a.rot('kArmF', (0, 50), (0.2, 80), (0.4, 20), (0.6, 50))
        a.rot('ring', (0, 0), (0.25, 0), (1.5, -900, EIN))
        a.rot('wheelR', (0, 0), (0.25, 0), (1.5, -1800, EIN)).rot('wheelF', (0, 0), (1.5, 45))
        a.att('wind', (0.7, 'a')).fade('wind', 0.7, 0.9, 0, 255).ev(0.7, 2)
        a.att('cap', (0, 'a'), (1.0, None)).att('capFly', (1.0, 'a'))
        a.tr('capFly', (1.0, 0, 0, EOUT), (1.5, -0.6, 0.9)).rot('capFly', (1.0, 0), (1.5, 120))
        for k in range(4):
            a.tr(f'leaf{k}', (0.6 + 0.1 * k, 0, 0, EIN), (1.5, -1.5 - k * 0.3, 1.2 + k * 0.2)).rot(f'leaf{k}', (0.6, 0), (1.5, 300))
        a.face('k', (0, 'happy', 'smile'), (0.8, 'wide', 'o'), (1.1, 'closed', 'open')).ev(1.1, 3)
        a.rot('kHead', (0, 0), (0.9, 0), (1.1, 10), (1.5, 6)).att('sweat', (0, None))
        a.tr('kHead', (0, 0, 0), (1.0, 0, 0), (1.2, -0.05, 0))

    def win(a):
        a.rot('wheelR', (0, 0), (1.5, -1440), curve=None).rot('ring', (0, 0), (1.5, -720), curve=None)
        a.att('wind', (0, 'a')).tr('wind', (0, 0.2, 0), (0.75, -0.2, 0), (1.5, 0.2, 0))
        a.att('capFly', (0, 'a')).tr('capFly', (0, -0.6, 0.9), (0.5, -0.2, 1.4), (1.0, -1.0, 1.6), (1.5, -0.6, 0.9))
        a.rot('capFly', (0, 120), (0.75, 260), (1.5, 480))
        a.rot('kArmB', (0, -20), (0.4, -160), (0.8, -140), (1.2, -160), (1.5, -20))
        a.face('k', (0, 'closed', 'open'), (0.75, 'happy', None)).rot('kHead', (0, 6), (0.4, 12), (0.8, 4), (1.5, 6))
        a.breathe('kBody', 0.06, n=2).rise('heart1', 'heart1', 0.2, 1.3)
        for k in range(4):
            a.att(f'leaf{k}', (0, None))
        a.ev(0, 1)

    chain(S, [('Begin', 1.6, begin), ('Idle', 2.0, idle), ('FinishToWin', 1.5, finish), ('Win', 1.5, win)])
    S.write()

    L = Level(43, '"Slipped chain": the loose chain back onto the front cog.', S)
    L.drag('Chain', (0.95, -2.8), A + 'chain_end', ('Chainring', CHAINRING), variant='LineRenderer', rope=(REAR[0], REAR[1] - 0.2),
           rope_width=0.12, rope_color='#9AA0AAFF', order=7, show_hide=('Slack', (1.4, -2.0), A + 'slack', 6),
           say=f'The chain\'s loose end (at 0.95, -2.80) up onto the front cog {CHAINRING}: a rope\'s piece sits under the finger.')
    L.write(zoom=(-0.6, -1.6), sounds={
        'Begin': [20],
        'FinishToWin': [25, 4, 26],
        'Win': [4]})


if __name__ == '__main__':
    build(art, scene)
